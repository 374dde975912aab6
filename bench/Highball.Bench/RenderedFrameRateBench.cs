using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Highball.Content.Levels;

namespace Highball.Bench;

/// <summary>
/// The rendered frame rate of every level in a 540 × 960 window under a virtual X screen: the game runs in a child
/// process per level (uncapped, fixed frame time) and reports its wall-clock frame rate, the 99th percentile of whole
/// frames (present and swap included, where the software renderer does much of its drawing) and the update and
/// render CPU time per frame. Each level runs with all its effects, and again without bloom, without the live
/// reflection and without both, so the cost of each shows in the same run. Outside quick mode the runs that play
/// themselves (the built-in player) also run start to end with their effects, and their slowest stage is reported.
/// The baseline is the empty scene measured in the same run; a frame-rate row passes when the level holds 60 fps, a
/// p99 row when it stays under 25 ms. The game runs as it ships (<see cref="PublishedGame"/>: precompiled); every
/// frame after the first is measured (the first, which builds the scene's GPU resources, is start-up; so are a
/// reload's loading frames, reported as their own row). The runs behind p99 rows are the median of three. The
/// threads part plays the decorating run again with the software renderer limited to 2 and then 4 threads, each
/// against the empty scene at the same thread count (passing at 60 and 100 fps), and, given <c>--baseline</c>,
/// against another build playing the same run alternately with this one. Without Xvfb one row says so.
/// </summary>
public static class RenderedFrameRateBench
{
    private const double TargetFrameMs = 1000.0 / 60.0;
    private const double P99LimitMs = 25.0;
    private const double StartupLimitSeconds = 1.5;

    /// <summary>Frames for a played run: each reaches its end state within them (the longest in about 2,000).</summary>
    private const int PlayedFrames = 2100;

    /// <summary>Stages shorter than this are transitions: too few frames for a rate or a percentile.</summary>
    private const int MinStageFrames = 30;
    private const int Plays = 3;

    private static readonly int[] PlayedLevels =
        [GameLevels.FullIndex, GameLevels.ThreeBottlesIndex, GameLevels.OneBottleIndex, GameLevels.FailureIndex, GameLevels.AutoSprayIndex];

    private static readonly (string Label, string? Disable)[] Variants =
    [
        ("", null),
        (", no bloom", "Bloom"),
        (", no mirror", "MirrorMaterial"),
        (", no bloom or mirror", "Bloom,MirrorMaterial"),
    ];

    private sealed record Stage(string Name, int Frames, double Fps, double P99);

    private sealed record Load(string Stage, int Frames, double Ms);

    private sealed record Measured(double Fps, double P50, double P99, double UpdateP50, double RenderP50, double StartupMs, IReadOnlyList<Stage> Stages, IReadOnlyList<Slow> Slowest,
        IReadOnlyList<Load> Loads)
    {
        /// <summary>The longest frame of <paramref name="stage"/> the report lists, else of the run, as a note.</summary>
        public string SlowestNote(string? stage = null)
        {
            var slow = Slowest.FirstOrDefault(f => stage is null || f.Stage == stage) ?? Slowest.FirstOrDefault();
            return slow is null ? "" : string.Create(CultureInfo.InvariantCulture,
                $"; longest frame {slow.Frame}{(slow.Stage.Length > 0 ? $" ({slow.Stage})" : "")} {slow.WallMs:0.#} ms: update {slow.UpdateMs:0.#}, render {slow.RenderMs:0.#}, compiling {slow.CompileMs:0.#}, {slow.Collections} collections");
        }
    }

    private sealed record Slow(int Frame, string Stage, double WallMs, double UpdateMs, double RenderMs, double CompileMs, int Collections);

    /// <summary>
    /// The suite's parts (<c>--rendered</c>): every level with and without its effects; the runs played by the built-in
    /// player; the decorating run played again with the software renderer on fewer threads.
    /// </summary>
    public static readonly IReadOnlyList<string> Parts = ["levels", "played", "threads"];

    /// <summary>Renderer thread counts (<c>LP_NUM_THREADS</c>) of the threads part: a small player's machine.</summary>
    private static readonly int[] RendererThreads = [2, 4];

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        var parts = BenchOptions.Current.RenderedParts;
        string? xvfb = FindOnPath("xvfb-run");
        if (xvfb is null)
        {
            yield return new BenchResult("rendered frame rate", double.NaN, double.NaN, "ms", double.PositiveInfinity, "skipped: xvfb-run is not installed");
            yield break;
        }

        var (published, why) = PublishedGame.App;
        if (published is null)
        {
            yield return new BenchResult("rendered frame rate", double.NaN, double.NaN, "ms", double.PositiveInfinity, $"skipped: {why}");
            yield break;
        }

        string app = published;

        int frames = quick ? 150 : 400;
        if (parts.Contains("threads"))
        {
            foreach (var row in FewerThreads(xvfb, app, frames)) yield return row;
        }

        if (!parts.Contains("levels") && !parts.Contains("played")) yield break;
        var empty = Measure(xvfb, app, GameLevels.EmptyIndex, frames, null, autoplay: false);
        if (empty is null)
        {
            yield return new BenchResult("rendered frame rate", double.NaN, double.NaN, "ms", double.PositiveInfinity, "skipped: the empty scene did not run under Xvfb");
            yield break;
        }

        double baseMs = 1000.0 / empty.Fps;
        yield return Row("rendered frame, Empty", empty, baseMs) with { Note = $"{Row("", empty, baseMs).Note}; {why}; load average {LoadAverage()} on {Environment.ProcessorCount} cores" };
        foreach (var level in GameLevels.CreateCatalog().Entries.Where(e => e.Index != GameLevels.EmptyIndex && parts.Contains("levels")))
        {
            foreach (var (label, disable) in Variants)
            {
                // A p99 of a few hundred frames moves with one burst of load on the shared machine: the rows with the
                // level's effects on (the p99 rows) take the run with the median p99 of three.
                var run = disable is null
                    ? MedianRun(() => Measure(xvfb, app, level.Index, frames, null, autoplay: false), r => r.P99)
                    : Measure(xvfb, app, level.Index, frames, disable, autoplay: false);
                string name = $"rendered frame, {level.Name}{label}";
                if (run is null)
                {
                    yield return new BenchResult(name, double.NaN, baseMs, "ms", TargetFrameMs / baseMs, "the run failed (see stderr)");
                    continue;
                }

                yield return Row(name, run, baseMs);
                if (disable is null)
                {
                    yield return P99Row($"rendered frame p99, {level.Name}", run.P99, empty.P99,
                        string.Create(CultureInfo.InvariantCulture, $"whole frames after the first, present and swap included; start-up to the first drawn frame {run.StartupMs / 1000:0.00} s{run.SlowestNote()}"));
                    yield return new BenchResult($"update vs render CPU, {level.Name}", run.UpdateP50, run.RenderP50, "ms", double.PositiveInfinity,
                        "median per frame: update (scripts, physics, animation, particles) over render (draw calls; the GPU work lands in the swap)");
                }
            }
        }

        if (quick || !parts.Contains("played")) yield break;
        foreach (var index in PlayedLevels)
        {
            string name = GameLevels.CreateCatalog().TryGet(index, out var level) ? level.Name : index.ToString(CultureInfo.InvariantCulture);
            var run = MedianRun(() => Measure(xvfb, app, index, PlayedFrames, null, autoplay: true),
                r => r.Stages.Where(st => st.Frames >= MinStageFrames).Select(st => st.P99).DefaultIfEmpty(double.NaN).Max());
            var stages = run?.Stages.Where(st => st.Frames >= MinStageFrames).ToList();
            if (run is null || stages is null || stages.Count == 0)
            {
                yield return new BenchResult($"rendered frame, {name} played, slowest stage", double.NaN, baseMs, "ms", TargetFrameMs / baseMs, "the run failed or reported no stages");
                continue;
            }

            var slowest = stages.MinBy(st => st.Fps)!;
            var spikiest = stages.MaxBy(st => st.P99)!;
            yield return new BenchResult($"rendered frame, {name} played, slowest stage", 1000.0 / slowest.Fps, baseMs, "ms", TargetFrameMs / baseMs,
                string.Create(CultureInfo.InvariantCulture, $"{slowest.Name}: {slowest.Fps:0.#} fps over {slowest.Frames} frames (whole run {run.Fps:0.#} fps); passes at ≥ 60 fps"));
            yield return P99Row($"rendered frame p99, {name} played, worst stage", spikiest.P99, empty.P99,
                string.Create(CultureInfo.InvariantCulture, $"{spikiest.Name} over {spikiest.Frames} frames (whole run {run.P99:0.##} ms; start-up to the first drawn frame {run.StartupMs / 1000:0.00} s){run.SlowestNote(spikiest.Name)}"));
            // A finished run reloads: the frame that builds the next level and its first frame are that level's
            // loading, kept out of the stages as a process's first frame is, and held to the start-up ceiling.
            if (run.Loads.MaxBy(l => l.Ms) is { } load)
            {
                yield return new BenchResult($"rendered level reload, {name} played", load.Ms / 1000, run.StartupMs / 1000, "s", double.PositiveInfinity,
                    string.Create(CultureInfo.InvariantCulture, $"{load.Frames} loading frames opening {load.Stage}, against the run's start-up to its first drawn frame; passes under {StartupLimitSeconds:0.0} s"),
                    StartupLimitSeconds);
            }
        }
    }

    // The decorating run played start to end, and the empty scene as its baseline, each with the software renderer
    // limited to a few threads: how the game keeps up on a two- or four-core machine without a GPU. With --baseline
    // the other build plays the same run, alternated with this build's plays so that both meet the same load.
    private static IEnumerable<BenchResult> FewerThreads(string xvfb, string app, int frames)
    {
        string name = GameLevels.CreateCatalog().TryGet(GameLevels.FullIndex, out var level) ? level.Name : "level 0";
        string? baseline = null;
        if (BenchOptions.Current.BaselinePath is not null)
        {
            (baseline, string why) = PublishedGame.Baseline;
            if (baseline is null) yield return new BenchResult($"rendered frame, {name} played, baseline build", double.NaN, double.NaN, "ms", double.PositiveInfinity, $"skipped: {why}");
        }

        foreach (int threads in RendererThreads)
        {
            string label = $"{threads} renderer threads";
            // What a small machine should hold: 60 fps on two renderer threads, 100 on four.
            double targetFps = threads >= 4 ? 100.0 : 60.0;
            var empty = Measure(xvfb, app, GameLevels.EmptyIndex, frames, null, autoplay: false, threads);
            if (empty is null)
            {
                yield return new BenchResult($"rendered frame, Empty, {label}", double.NaN, double.NaN, "ms", double.PositiveInfinity, "skipped: the empty scene did not run");
                continue;
            }

            double baseMs = 1000.0 / empty.Fps;
            yield return Row($"rendered frame, Empty, {label}", empty, baseMs) with { Note = $"{Row("", empty, baseMs).Note}; LP_NUM_THREADS={threads}; load average {LoadAverage()}" };
            string loadBefore = LoadAverage();
            var ours = new List<Measured>();
            var theirs = new List<Measured>();
            for (int i = 0; i < Plays; i++)
            {
                if (Measure(xvfb, app, GameLevels.FullIndex, PlayedFrames, null, autoplay: true, threads) is { } r) ours.Add(r);
                if (baseline is not null && Measure(xvfb, baseline, GameLevels.FullIndex, PlayedFrames, null, autoplay: true, threads) is { } b) theirs.Add(b);
            }

            var run = Median(ours, WorstStageP99);
            var stages = run?.Stages.Where(st => st.Frames >= MinStageFrames).ToList();
            if (run is null || stages is null || stages.Count == 0)
            {
                yield return new BenchResult($"rendered frame, {name} played, {label}", double.NaN, baseMs, "ms", TargetFrameMs / baseMs, "the run failed or reported no stages");
                continue;
            }

            var slowest = stages.MinBy(st => st.Fps)!;
            var spikiest = stages.MaxBy(st => st.P99)!;
            string loadAfter = LoadAverage();
            yield return new BenchResult($"rendered frame, {name} played, {label}", 1000.0 / run.Fps, baseMs, "ms", 1000.0 / targetFps / baseMs,
                string.Create(CultureInfo.InvariantCulture,
                    $"{Summary(run)}; slowest stage {slowest.Name} {slowest.Fps:0.#} fps; LP_NUM_THREADS={threads}; load average {loadBefore} before, {loadAfter} after; passes at ≥ {targetFps:0} fps"));
            yield return P99Row($"rendered frame p99, {name} played, {label}, worst stage", spikiest.P99, empty.P99,
                string.Create(CultureInfo.InvariantCulture, $"{spikiest.Name} over {spikiest.Frames} frames (whole run {run.P99:0.##} ms){run.SlowestNote(spikiest.Name)}"));
            if (Median(theirs, WorstStageP99) is not { } other) continue;
            // Against the other build: a ratio below 1 is faster; the aim is about twice its speed.
            yield return new BenchResult($"rendered frame, {name} played, {label}, vs baseline", 1000.0 / run.Fps, 1000.0 / other.Fps, "ms", 0.5,
                string.Create(CultureInfo.InvariantCulture,
                    $"this build {Summary(run)}, worst stage p99 {spikiest.P99:0.#} ms; baseline {Summary(other)}, worst stage p99 {WorstStageP99(other):0.#} ms; {Plays} plays each, alternated; load average {loadBefore} before, {loadAfter} after; passes at twice the baseline's frame rate"));
        }
    }

    private static string Summary(Measured run) =>
        string.Create(CultureInfo.InvariantCulture, $"whole run {run.Fps:0.#} fps, whole-frame p50 {run.P50:0.##} ms, p99 {run.P99:0.##} ms");

    private static double WorstStageP99(Measured run) =>
        run.Stages.Where(st => st.Frames >= MinStageFrames).Select(st => st.P99).DefaultIfEmpty(double.NaN).Max();

    private static BenchResult P99Row(string name, double p99, double emptyP99, string note) =>
        new(name, p99, emptyP99, "ms", double.PositiveInfinity, $"{note}; passes under {P99LimitMs:0} ms", P99LimitMs);

    private static BenchResult Row(string name, Measured run, double baseMs) =>
        new(name, 1000.0 / run.Fps, baseMs, "ms", TargetFrameMs / baseMs,
            string.Create(CultureInfo.InvariantCulture,
                $"{run.Fps:0.#} fps (empty {1000.0 / baseMs:0} fps), whole-frame p99 {run.P99:0.##} ms, update {run.UpdateP50:0.##} ms, render {run.RenderP50:0.##} ms; passes at ≥ 60 fps"));

    // xvfb-run -a picks a free display from a random start, away from the :99 everyone else starts at; servers
    // starting close together can still race for one: retry then.
    /// <summary>Of <see cref="Plays"/> runs that finished, the one with the median <paramref name="key"/>; null when none did.</summary>
    private static Measured? MedianRun(Func<Measured?> measure, Func<Measured, double> key) =>
        Median(Enumerable.Range(0, Plays).Select(_ => measure()).OfType<Measured>().ToList(), key);

    /// <summary>The run with the median <paramref name="key"/>; null when there is none.</summary>
    private static Measured? Median(List<Measured> runs, Func<Measured, double> key)
    {
        var sorted = runs.OrderBy(key).ToList();
        return sorted.Count == 0 ? null : sorted[sorted.Count / 2];
    }

    private static Measured? Measure(string xvfb, string app, int level, int frames, string? disable, bool autoplay, int? rendererThreads = null)
    {
        BenchProgress.Note($"level {level}{(autoplay ? " played" : "")}, {frames} frames{(disable is null ? "" : ", without " + disable)}{(rendererThreads is int t ? $", {t} renderer threads" : "")}");
        string report = Path.Combine(Path.GetTempPath(), $"highball-bench-{Environment.ProcessId}-{level}.json");
        var args = new List<string>
        {
            "-a", "-n", Random.Shared.Next(200, 5000).ToString(CultureInfo.InvariantCulture), "-s", "-screen 0 1024x768x24", app, "--level", level.ToString(CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--uncapped", "--report", report,
        };
        // An older build (a --baseline) may predate the option; its window then opens at 540 × 960 by itself.
        if (TakesWindowOption(app)) args.AddRange(["--window", "540x960"]);
        if (disable is not null) args.AddRange(["--disable", disable]);
        if (autoplay) args.Add("--autoplay");
        for (int attempt = 0; attempt < 3; attempt++)
        {
            File.Delete(report);
            var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            if (rendererThreads is int threads) info.Environment["LP_NUM_THREADS"] = threads.ToString(CultureInfo.InvariantCulture);
            using var p = Process.Start(info)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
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

    private static readonly Dictionary<string, bool> WindowOption = new(StringComparer.Ordinal);

    private static bool TakesWindowOption(string app)
    {
        if (WindowOption.TryGetValue(app, out bool takes)) return takes;
        var info = new ProcessStartInfo(app, "--help") { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        takes = p.StandardOutput.ReadToEnd().Contains("--window", StringComparison.Ordinal);
        p.WaitForExit();
        _ = err.Result;
        WindowOption[app] = takes;
        return takes;
    }

    private static Measured Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        File.Delete(path);
        // Whole frames where the report has them; the update and render part alone otherwise.
        var p99 = root.TryGetProperty("wallFrameMs", out var wall) ? wall.GetProperty("p99") : root.GetProperty("frameMs").GetProperty("p99");
        var stages = root.TryGetProperty("stages", out var list)
            ? list.EnumerateArray().Select(e => new Stage(e.GetProperty("stage").GetString() ?? "", e.GetProperty("frames").GetInt32(),
                e.GetProperty("fps").GetDouble(), e.GetProperty("p99").GetDouble())).ToList()
            : [];
        return new Measured(
            root.GetProperty("fps").GetDouble(),
            (root.TryGetProperty("wallFrameMs", out var w50) ? w50 : root.GetProperty("frameMs")).GetProperty("p50").GetDouble(),
            p99.GetDouble(),
            root.GetProperty("updateMs").GetProperty("p50").GetDouble(),
            root.GetProperty("renderMs").GetProperty("p50").GetDouble(),
            root.TryGetProperty("startupMs", out var startup) ? startup.GetDouble() : double.NaN,
            stages,
            root.TryGetProperty("slowestFrames", out var slow)
                ? slow.EnumerateArray().Select(e => new Slow(e.GetProperty("frame").GetInt32(), e.GetProperty("stage").GetString() ?? "",
                    e.GetProperty("wallMs").GetDouble(), e.GetProperty("updateMs").GetDouble(), e.GetProperty("renderMs").GetDouble(),
                    e.GetProperty("compileMs").GetDouble(), e.GetProperty("collections").GetInt32())).ToList()
                : [],
            root.TryGetProperty("levelLoads", out var loads)
                ? loads.EnumerateArray().Select(e => new Load(e.GetProperty("stage").GetString() ?? "", e.GetProperty("frames").GetInt32(), e.GetProperty("ms").GetDouble())).ToList()
                : []);
    }

    // The software rasteriser shares the machine's cores: a busy machine lowers every figure of this suite.
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
