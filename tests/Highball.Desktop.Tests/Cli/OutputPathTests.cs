/*
 * Starts the built application once per case with an output or replay path it must refuse. A case
 * prepares the temporary folder, the test records what is in it, runs the process and then checks
 * the exit code, the message and that the folder is unchanged. Cases is static while the folder
 * belongs to the test instance, so paths are written as {dir} and filled in when the test runs.
 */
using Highball.Desktop.Cli;
using Highball.Desktop.Tests.Window;
using Highball.Engine.Replay;

namespace Highball.Desktop.Tests.Cli;

/// <summary>
/// Outputs that cannot be written are refused before the run starts, in a process of its own as a user meets them:
/// exit 2, one line that names the option and the file, no stack trace, and nothing written.
/// </summary>
public sealed class OutputPathTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-outputs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A case: what to set up in the folder (it may hold something open until disposed), the arguments ({dir} is the folder) and the message.</summary>
    public sealed record Case(string Name, Func<string, IDisposable?> Setup, string[] Args, string Message)
    {
        /// <summary>
        /// Shows the short name in the test results instead of the record's full member list.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Null means there is nothing to hold open; the using in the test accepts it.
    /// </summary>
    private static IDisposable? Nothing(string dir) => null;

    /// <summary>
    /// Leaves a plain file where a case's path needs a folder.
    /// </summary>
    private static IDisposable? AFile(string dir)
    {
        File.WriteAllText(Path.Combine(dir, "file"), "not a folder");
        return null;
    }

    /// <summary>
    /// Static, so the path used in Cases is the same one the test looks for at the end. The new
    /// GUID keeps it from matching an existing folder.
    /// </summary>
    private static readonly string Unwritable = $"/sys/highball-{Guid.NewGuid():N}";

    public static TheoryData<Case> Cases => new()
    {
        new Case("report is a directory", Nothing, ["--headless", "--report", "{dir}"], "error: --report {dir}: it is a directory"),
        new Case("screenshot is a directory", Nothing, ["--screenshot", "{dir}"], "error: --screenshot {dir}: it is a directory"),
        new Case("report under a file", AFile, ["--headless", "--report", "{dir}/file/r.json"], "'{dir}/file' is a file, so it cannot hold a folder"),
        new Case("record deep under a file", AFile, ["--headless", "--record", "{dir}/file/a/b/x.hbr"], "'{dir}/file' is a file"),
        new Case("report in an unwritable folder", Nothing, ["--headless", "--report", "/sys/r.json"], "error: --report /sys/r.json: its folder cannot be written to"),
        new Case("record in a folder that cannot be made", Nothing, ["--headless", "--record", Unwritable + "/x.hbr"], "its folder cannot be made"),
        new Case("report on a locked file", dir => new FileStream(Path.Combine(dir, "held.json"), FileMode.Create, FileAccess.Write, FileShare.None),
            ["--headless", "--report", "{dir}/held.json"], "error: --report {dir}/held.json: the file cannot be written"),
        new Case("sound and report on one file", Nothing, ["--headless", "--audio-out", "{dir}/out", "--report", "{dir}/out"],
            "error: --report and --audio-out both name {dir}/out; each output needs a file of its own."),
        new Case("record and report on one file", Nothing, ["--headless", "--record", "{dir}/out", "--report", "{dir}/out"],
            "error: --record and --report both name {dir}/out; each output needs a file of its own."),
        new Case("report through a link to the recording", dir =>
            {
                // Two different names for one file: comparing the path texts alone would miss this
                // clash.
                File.WriteAllText(Path.Combine(dir, "target"), "old");
                File.CreateSymbolicLink(Path.Combine(dir, "link"), Path.Combine(dir, "target"));
                return null;
            },
            ["--headless", "--record", "{dir}/target", "--report", "{dir}/link"], "--record and --report both name {dir}/link"),
        new Case("report over the replay it plays", dir =>
            {
                // A saved replay file, so the refusal comes from the clash of paths and not from a
                // missing file.
                new ReplayFile { Level = 99, Seed = 1 }.Save(Path.Combine(dir, "run.hbr"));
                return null;
            },
            ["--headless", "--replay", "{dir}/run.hbr", "--report", "{dir}/run.hbr"], "error: --report {dir}/run.hbr is the file --replay reads"),
        new Case("replay of a directory", Nothing, ["--headless", "--replay", "{dir}"], "error: --replay {dir}: '{dir}' is a directory, not a replay file."),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadOutput_IsRefusedBeforeTheRun_WithOneLine_AndNothingWritten(Case c)
    {
        // Stays open until the method ends, so a locked file is still locked while the process
        // runs.
        using var held = c.Setup(_dir);
        // Taken after Setup, so the files a case prepares count as the starting state.
        var before = Files();
        // --level cannot be combined with --replay; adding it there would bring up that error
        // instead of the expected one.
        string[] run = c.Args.Contains("--replay") ? ["--frames", "5"] : ["--level", "99", "--frames", "5"];
        string[] args = [.. c.Args.Select(a => a.Replace("{dir}", _dir)), .. run];

        var (code, output, error) = ShowcaseRuns.Run("dotnet", [ShowcaseRuns.App, .. args]);

        Assert.True(code == ExitCodes.Usage, $"exit {code}: {output}{error}");
        Assert.Equal("", output);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(c.Message.Replace("{dir}", _dir), error);
        // Stack trace lines in .NET begin with this text.
        Assert.DoesNotContain("   at ", error);
        // Compares sorted paths and lengths, so a new, missing or resized file shows up.
        Assert.Equal(before, Files());
        // This path lies outside the temporary folder, where Files does not look.
        Assert.False(Directory.Exists(Unwritable));
    }

    // Every file in the folder with its contents: a run that was refused changes none of them.
    private List<string> Files() =>
        [.. Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories).Order().Select(f => $"{f}={(File.Exists(f) ? new FileInfo(f).Length : -1)}")];
}
