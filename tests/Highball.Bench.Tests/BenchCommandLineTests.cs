using System.Diagnostics;

namespace Highball.Bench.Tests;

/// <summary>
/// The bench's command line as a user meets it: the built bench run in a child process, so exit codes and what
/// reaches the terminal are the real ones.
/// </summary>
public sealed class BenchCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-bench-cli-").FullName;

    [Fact]
    public void Help_prints_the_options_and_runs_nothing()
    {
        var run = Bench("--help");

        Assert.Equal(0, run.Code);
        foreach (var option in new[] { "--quick", "--only", "--levels", "--out", "--rendered", "--baseline" }) Assert.Contains(option, run.Out);
        Assert.DoesNotContain("written", run.Out);
        Assert.False(File.Exists(Path.Combine(_dir, "bench-results.json")));
    }

    [Theory]
    [InlineData("--only NoSuchSuite", "known suites: FrameLoop, Levels")]
    [InlineData("--only Animation,Nope", "--only Nope: no such suite")]
    [InlineData("--levels 0,42", "known build indices: 0, 1")]
    [InlineData("--levels zero", "'zero' is not a level")]
    [InlineData("--rendered levels,shadows", "known parts: levels, played, threads")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--baseline /no/such/tree", "neither a source tree (with Highball.slnx) nor a published game's folder")]
    public void Unknown_names_exit_2_listing_the_known_ones_and_keep_the_last_results(string args, string message)
    {
        string results = Path.Combine(_dir, "bench-results.json");
        File.WriteAllText(results, "last run");

        var run = Bench([.. args.Split(' '), "--out", results]);

        Assert.Equal(2, run.Code);
        Assert.Contains(message, run.Err);
        Assert.Equal("last run", File.ReadAllText(results));
    }

    [Fact]
    public void An_unwritable_out_path_exits_2_before_measuring()
    {
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");

        var run = Bench("--only", "Animation", "--quick", "--out", Path.Combine(blocker, "r.json"));

        Assert.Equal(2, run.Code);
        Assert.Contains("cannot be written", run.Err);
        Assert.DoesNotContain("animation", run.Out);
    }

    [Fact]
    public void A_suite_prints_its_rows_and_writes_them_where_out_says()
    {
        string results = Path.Combine(_dir, "sub", "animation.json");

        var run = Bench("--only", "animation", "--quick", "--out", results);

        Assert.Equal(0, run.Code);
        Assert.Contains("animation, 200 controllers", run.Out);
        Assert.Contains("[Animation] done", run.Err);
        Assert.Contains("\"animation, 200 controllers\"", File.ReadAllText(results));
        Assert.False(File.Exists(results + ".tmp"));
    }

    private (int Code, string Out, string Err) Bench(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Highball.Bench.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the bench did not finish in two minutes");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
