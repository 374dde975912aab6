/*
 * Runs the built game as a child process against Xvfb servers started here, and checks its exit
 * code, error output and files when the display is unusable or disappears. One test feeds it
 * servers whose screens it must refuse before opening a window; the other kills a good server once
 * the game has used enough processor time to be in its frame loop. Both skip when Xvfb is not on
 * the PATH or did not start, so a server's state has to be checked before the game is launched.
 */
using System.Diagnostics;
using System.Text.Json;
using Highball.Content.Levels;
using Highball.Desktop.Cli;
using Highball.Engine.Replay;

namespace Highball.Desktop.Tests.Window;

/// <summary>Displays the window cannot draw on, and one that goes away under a running window.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so reports and recordings of different cases
    /// never share a directory.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-display-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string? XvfbServer { get; } =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>
    /// Each row pairs the server's arguments with a fragment that the game's error line must
    /// contain.
    /// </summary>
    public static TheoryData<string, string> Displays => new()
    {
        { "-extension GLX -screen 0 640x480x24", "offers no GLX extension" },
        { "-screen 0 640x480x8", "(its screen is 8 bits deep). Run it at 24-bit depth" },
    };

    /// <summary>An X server of our own (xvfb-run's exit code would hide the game's), with its display name; killed on dispose.</summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process _server;

        /// <summary>
        /// Returns once the server's socket file exists, the sign that clients can connect. After a
        /// third server that exited it returns all the same, so callers must look at Running first.
        /// </summary>
        public VirtualScreen(string arguments)
        {
            for (int attempt = 0; ; attempt++)
            {
                int number = Random.Shared.Next(200, 5000);
                _server = Process.Start(new ProcessStartInfo(XvfbServer!, $":{number} -nolisten tcp {arguments}") { RedirectStandardError = true, RedirectStandardOutput = true })!;
                // The wait ends on exit, on the socket or after 20 seconds; a server still running
                // at the deadline is kept.
                var deadline = DateTime.UtcNow.AddSeconds(20);
                while (!_server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && DateTime.UtcNow < deadline) Thread.Sleep(100);
                Display = $":{number}";
                // A display number taken meanwhile by another test's server: try another.
                if (!_server.HasExited || attempt == 2) break;
            }
        }

        public string Display { get; }

        public bool Running => !_server.HasExited;

        /// <summary>
        /// May be called twice: the test kills the server in mid-run and Dispose comes here again,
        /// finding it already exited.
        /// </summary>
        public void Kill()
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            _server.Dispose();
        }
    }

    // Such a display used to crash the process inside window creation (exit 139) after a line from the window library.
    [SkippableTheory]
    [MemberData(nameof(Displays))]
    public void DisplayWithoutAnOpenGlVisual_IsOneLineAndExitTwo_BeforeAnyWindow(string server, string missing)
    {
        Skip.If(XvfbServer is null, "Xvfb is not installed; the display tests need a virtual X server.");
        using var screen = new VirtualScreen(server);
        Skip.IfNot(screen.Running, "Xvfb did not start");
        string report = Path.Combine(_dir, "report.json");

        var run = ShowcaseRuns.Run("dotnet", [ShowcaseRuns.App, "--level", $"{GameLevels.EmptyIndex}", "--frames", "3", "--report", report], screen.Display);

        Assert.True(run.Code == ExitCodes.Usage, $"exit {run.Code}: {run.Out}{run.Err}");
        // Empty entries are dropped, so the newline ending the message does not count as a second
        // line.
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("No OpenGL: ", line);
        Assert.Contains(missing, line);
        Assert.False(File.Exists(report));
    }

    [SkippableFact]
    public void DisplayLostUnderARunningWindow_SavesReportAndRecording_AndExitsWithTwo()
    {
        Skip.If(XvfbServer is null, "Xvfb is not installed; the display tests need a virtual X server.");
        using var screen = new VirtualScreen("-screen 0 1024x768x24");
        Skip.IfNot(screen.Running, "Xvfb did not start");
        string report = Path.Combine(_dir, "report.json"), recording = Path.Combine(_dir, "run.hbr");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // At 60 frames a second two billion frames take over a year, so only the lost display can
        // end this run.
        foreach (var a in new[] { ShowcaseRuns.App, "--level", $"{GameLevels.EmptyIndex}", "--frames", "2000000000", "--report", report, "--record", recording })
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["DISPLAY"] = screen.Display;
        using var game = Process.Start(info)!;
        // Both pipes are drained from the start; a full one would block the game and look like a
        // hang.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        // Into the frame loop (start-up takes well under this much of the processor's time).
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!game.HasExited && game.TotalProcessorTime < TimeSpan.FromSeconds(3) && DateTime.UtcNow < deadline) Thread.Sleep(100);
        screen.Kill();
        if (!game.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            game.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end within a minute of losing its display");
        }

        string log = stdout.Result + stderr.Result;
        Assert.True(game.ExitCode == ExitCodes.Usage, $"exit {game.ExitCode}: {log}");
        Assert.Contains("The run was interrupted (display lost)", stderr.Result);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("display lost", doc.RootElement.GetProperty("interrupted").GetString());
        // A count above zero shows that the display was lost in the frame loop, not during
        // start-up.
        int frames = doc.RootElement.GetProperty("frames").GetInt32();
        Assert.True(frames > 0, log);
        // Noticed while the frame was drawn, the loss comes after that frame's input was recorded but before its
        // time was counted.
        Assert.InRange(ReplayFile.Load(recording).Frames.Count, frames, frames + 1);
    }
}
