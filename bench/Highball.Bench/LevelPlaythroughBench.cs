using System.Diagnostics;
using Highball.Content.Levels;
using Highball.Content.Reporting;
using Highball.Testing;
using Highball.Engine.Loop;
using Highball.Game.Director;
using Highball.Engine.SceneGraph;

namespace Highball.Bench;

/// <summary>
/// Game logic only (every tick, physics, particles, animation, fluids; headless renderer): each level played at
/// 60 Hz from its first frame to its end state, the decorating runs by the playthrough tests' scripted player.
/// Each row is a level's per-frame p99 against its own median frame measured in the same play, with an absolute
/// ceiling of 2 ms; of three plays, the one with the median p99. With <c>--profile</c> a second play prints the level's hottest scripts and systems.
/// </summary>
public static class LevelPlaythroughBench
{
    private const float Dt = 1f / 60f;
    private const double FrameLimit = 0.002;
    private const int Plays = 3;

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        bool profile = BenchOptions.Current.Profile;
        // --levels 0,3 plays only those levels (for profiling one level at a time).
        var only = BenchOptions.Current.Levels;
        var levels = GameLevels.CreateCatalog().Entries.Where(l => only is null || only.Contains(l.Index)).ToList();
        // Warm-up: a whole play of every level, so the rows measure compiled code, not the JIT (a short one left
        // the late stages' code, first run in the measured play, on the unoptimised first tier).
        foreach (var level in levels)
        {
            BenchProgress.Note($"warm-up play of level {level.Index}");
            Play(level.Index, null, maxSeconds: 90f);
        }

        foreach (var level in levels)
        {
            // The machine is shared: a burst of load in one play moves its p99, so the row is the play with the
            // median p99 of a few.
            var plays = Enumerable.Range(0, Plays).Select(_ =>
            {
                var f = Play(level.Index, null, maxSeconds: 90f);
                f.Sort();
                return f;
            }).OrderBy(f => Percentile(f, 0.99)).ToList();
            var frames = plays[plays.Count / 2];
            double p50 = Percentile(frames, 0.50), p99 = Percentile(frames, 0.99), max = frames[^1];
            string all = string.Join(", ", plays.Select(f => $"{Percentile(f, 0.99) * 1e3:0.000}"));
            yield return new BenchResult($"level {level.Index} {level.Name}: frame p99", p99, p50, "s", double.PositiveInfinity,
                $"{frames.Count} frames; p50 {p50 * 1e3:0.000} ms, p99 {p99 * 1e3:0.000} ms, max {max * 1e3:0.000} ms (the median of {Plays} plays' p99: {all} ms); baseline is the median frame",
                FrameLimit);

            if (!profile) continue;
            var profiler = new FrameProfiler();
            SlowFrames = new FrameProfiler();
            var steps = new List<int>();
            var again = Play(level.Index, profiler, maxSeconds: 90f, steps);
            var slow = again.Select((t, i) => (t, step: steps[i])).Where(f => f.t > FrameLimit).GroupBy(f => f.step)
                .Select(g => $"step {g.Key}: {g.Count()} (max {g.Max(f => f.t) * 1e3:0.0} ms)");
            Console.WriteLine($"frames over {FrameLimit * 1e3:0} ms by director step, level {level.Index}: {string.Join(", ", slow)}");
            Console.WriteLine($"hot spots, level {level.Index} {level.Name} ({again.Count} frames, total {again.Sum() * 1e3:0} ms):");
            Print(profiler);
            Console.WriteLine($"  ... of which in the frames over {FrameLimit * 1e3:0} ms:");
            Print(SlowFrames);
        }
    }

    /// <summary>Plays a level to its end state (or <paramref name="maxSeconds"/> of game time) and returns every frame's wall time.</summary>
    public static List<double> Play(int index, FrameProfiler? profiler, float maxSeconds, List<int>? steps = null,
        Action<Scene>? onEnd = null)
    {
        var times = new List<double>();
        var catalog = GameLevels.CreateCatalog();
        catalog.TryGet(index, out var entry);
        if (index <= GameLevels.FailureIndex)
        {
            using var player = new LevelPlayer(index, Dt);
            Current = player.Runtime;
            var scene = player.Runtime.CurrentScene;
            var report = scene.FindFirst<DirectorRunReport>()!;
            // A decorating run ends with the reload its final tap starts; the failure run ends on its banner.
            bool Done() => player.Runtime.CurrentScene != scene || (report.Finished && player.Director!.Mode == 2);
            while (!Done() && player.Runtime.Time.Elapsed < maxSeconds)
            {
                steps?.Add(player.Director?.Steps ?? -1);
                Timed(times, player.Step, profiler);
                if (onEnd is not null && report.Finished)
                {
                    onEnd(scene);
                    onEnd = null;
                }
            }

            return times;
        }

        GlobalManager.globalManager = null;
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        Current = rt;
        var s = rt.LoadLevelNow(index);
        var director = s.FindFirst<GlobalManager>();
        // The automatic spray run ends some seconds after its collapse; the showcase and test stages after a fixed span.
        double end = director is { Mode: 1 } ? double.MaxValue : Math.Min(maxSeconds, StageSeconds(index));
        double collapse = double.MaxValue;
        while (rt.Time.Elapsed < end && rt.Time.Elapsed < maxSeconds)
        {
            steps?.Add(director?.Steps ?? -1);
            Timed(times, () => rt.Frame(Dt), profiler);
            if (director is { Mode: 1, Steps: >= 6 } && collapse == double.MaxValue)
            {
                collapse = rt.Time.Elapsed;
                end = collapse + 8.0;
            }
        }

        onEnd?.Invoke(s);
        GlobalManager.globalManager = null;
        return times;
    }

    private static void Print(FrameProfiler profiler)
    {
        foreach (var (name, seconds, calls) in profiler.Totals().Take(12))
        {
            Console.WriteLine($"  {name,-48} {seconds * 1e3,9:0.0} ms {calls,7} calls {seconds / calls * 1e6,9:0.0} µs/call");
        }
    }

    /// <summary>Totals of the profiled frames that went over the budget (filled by the profiled play).</summary>
    private static FrameProfiler SlowFrames { get; set; } = new();

    private static double StageSeconds(int index) => index switch
    {
        GameLevels.LiquidsTestIndex => 15.0,
        _ => 10.0,
    };

    private static void Timed(List<double> times, Action frame, FrameProfiler? profiler)
    {
        var thisFrame = profiler is null ? null : new FrameProfiler();
        if (thisFrame is not null) Current!.Profiler = thisFrame;
        long start = Stopwatch.GetTimestamp();
        frame();
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        times.Add(seconds);
        if (thisFrame is null) return;
        thisFrame.AddTo(profiler!);
        if (seconds > FrameLimit) thisFrame.AddTo(SlowFrames);
    }

    private static GameRuntime? Current { get; set; }

    private static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1)];
}
