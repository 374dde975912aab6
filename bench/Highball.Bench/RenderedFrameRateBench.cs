using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Highball.Content.Levels;

namespace Highball.Bench;

/// <summary>
/// The rendered frame rate of every level in a 540 × 960 window under a virtual X screen: the game runs in a child
/// process per level (uncapped, fixed frame time) and reports its wall-clock frame rate, frame-time p99 and the
/// update and render CPU time per frame. Each level runs with all its effects, and again without bloom, without
/// the live reflection and without both, so the cost of each shows in the same run. The baseline is the empty
/// scene measured in the same run; a row passes when the level holds 60 fps. Without Xvfb one row says so.
/// </summary>
public static class RenderedFrameRateBench
{
    private const double TargetFrameMs = 1000.0 / 60.0;

    private static readonly (string Label, string? Disable)[] Variants =
    [
        ("", null),
        (", no bloom", "Bloom"),
        (", no mirror", "MirrorMaterial"),
        (", no bloom or mirror", "Bloom,MirrorMaterial"),
    ];

    private sealed record Measured(double Fps, double P99, double UpdateP50, double RenderP50);

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        string? xvfb = FindOnPath("xvfb-run");
        string app = Path.Combine(AppContext.BaseDirectory, "Highball.dll");
        if (xvfb is null || !File.Exists(app))
        {
            yield return new BenchResult("rendered frame rate", double.NaN, double.NaN, "ms", double.PositiveInfinity,
                xvfb is null ? "skipped: xvfb-run is not installed" : $"skipped: {app} was not built");
            yield break;
        }

        int frames = quick ? 150 : 400;
        var empty = Measure(xvfb, app, GameLevels.EmptyIndex, frames, null);
        if (empty is null)
        {
            yield return new BenchResult("rendered frame rate", double.NaN, double.NaN, "ms", double.PositiveInfinity, "skipped: the empty scene did not run under Xvfb");
            yield break;
        }

        double baseMs = 1000.0 / empty.Fps;
        yield return Row("rendered frame, Empty", empty, baseMs) with { Note = $"{Row("", empty, baseMs).Note}; load average {LoadAverage()} on {Environment.ProcessorCount} cores" };
        foreach (var level in GameLevels.CreateCatalog().Entries.Where(e => e.Index != GameLevels.EmptyIndex))
        {
            foreach (var (label, disable) in Variants)
            {
                var run = Measure(xvfb, app, level.Index, frames, disable);
                string name = $"rendered frame, {level.Name}{label}";
                if (run is null)
                {
                    yield return new BenchResult(name, double.NaN, baseMs, "ms", TargetFrameMs / baseMs, "the run failed (see stderr)");
                    continue;
                }

                yield return Row(name, run, baseMs);
                if (disable is null)
                {
                    yield return new BenchResult($"update vs render CPU, {level.Name}", run.UpdateP50, run.RenderP50, "ms", double.PositiveInfinity,
                        "median per frame: update (scripts, physics, animation, particles) over render (draw calls; the GPU work lands in the swap)");
                }
            }
        }
    }

    private static BenchResult Row(string name, Measured run, double baseMs) =>
        new(name, 1000.0 / run.Fps, baseMs, "ms", TargetFrameMs / baseMs,
            string.Create(CultureInfo.InvariantCulture,
                $"{run.Fps:0.#} fps (empty {1000.0 / baseMs:0} fps), frame p99 {run.P99:0.##} ms, update {run.UpdateP50:0.##} ms, render {run.RenderP50:0.##} ms; passes at ≥ 60 fps"));

    // xvfb-run -a picks a free display from a random start, away from the :99 everyone else starts at; servers
    // starting close together can still race for one: retry then.
    private static Measured? Measure(string xvfb, string app, int level, int frames, string? disable)
    {
        string report = Path.Combine(Path.GetTempPath(), $"highball-bench-{Environment.ProcessId}-{level}.json");
        var args = new List<string>
        {
            "-a", "-n", Random.Shared.Next(200, 5000).ToString(CultureInfo.InvariantCulture), "-s", "-screen 0 1024x768x24", "dotnet", app, "--level", level.ToString(CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--uncapped", "--report", report,
        };
        if (disable is not null) args.AddRange(["--disable", disable]);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            File.Delete(report);
            var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                p.Kill(entireProcessTree: true);
                return null;
            }

            if (p.ExitCode == 0 && File.Exists(report)) return Read(report);
            Console.Error.WriteLine($"level {level} attempt {attempt + 1}: exit {p.ExitCode}\n{stderr.Result.Trim()}");
            Thread.Sleep(1000);
        }

        return null;
    }

    private static Measured Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        File.Delete(path);
        return new Measured(
            root.GetProperty("fps").GetDouble(),
            root.GetProperty("frameMs").GetProperty("p99").GetDouble(),
            root.GetProperty("updateMs").GetProperty("p50").GetDouble(),
            root.GetProperty("renderMs").GetProperty("p50").GetDouble());
    }

    // The software rasteriser shares the machine's cores: a busy machine lowers every figure of this suite.
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
