using System.Diagnostics;
using Highball.Content.Autoplay;
using Highball.Content.Levels;
using Highball.Engine.Loop;

namespace Highball.Bench;

/// <summary>
/// The long version of the reliability suite: every level played by the built-in player over more seeds and every
/// frame time profile, long runs of seeded random input followed by the player, and many reloads in a row. A row
/// fails when any run fails (it lists the first failures); its value is the wall time per frame against an empty
/// frame, or, for reloads, the managed memory growth against the baseline.
/// </summary>
public static class ReliabilitySoakBench
{
    public static IEnumerable<BenchResult> Run(bool quick)
    {
        int seeds = quick ? 2 : 6;
        int randomFrames = quick ? 3_000 : 20_000;
        int reloads = quick ? 200 : 2_000;
        var levels = GameLevels.CreateCatalog().Entries.ToList();

        using var empty = new GameRuntime();
        empty.CreateEmptyScene();
        double emptyFrame = Timing.SecondsPerCall(() => empty.Frame(1f / 60f), 2_000);

        var failures = new List<string>();
        long frames = 0;
        var sw = Stopwatch.StartNew();
        int runs = 0;
        foreach (var level in levels)
        {
            for (int seed = 1; seed <= seeds; seed++)
            {
                foreach (var profile in FrameTimeProfile.All)
                {
                    runs++;
                    var probe = Playthrough.Run(GameLevels.CreateCatalog(), level.Index, seed, profile, 1);
                    var r = Playthrough.Run(GameLevels.CreateCatalog(), level.Index, seed, profile, MaxFrames(profile, probe.HasEndState ? 300 : 20));
                    frames += r.Frames;
                    if (r.Escaped is not null || r.Exceptions > 0 || (r.HasEndState && !r.Finished)) failures.Add($"level {level.Index} seed {seed} {profile}: {r}");
                }
            }
        }

        yield return Row("soak: autoplay, levels × seeds × frame times", sw.Elapsed.TotalSeconds / Math.Max(1, frames), emptyFrame, runs, failures);

        failures = [];
        frames = 0;
        runs = 0;
        sw.Restart();
        foreach (var level in levels)
        {
            for (int seed = 1; seed <= Math.Max(1, seeds / 2); seed++)
            {
                runs++;
                frames += RandomThenAutoplay(level.Index, seed, randomFrames, failures);
            }
        }

        yield return Row($"soak: {randomFrames} random frames, then autoplay", sw.Elapsed.TotalSeconds / Math.Max(1, frames), emptyFrame, runs, failures);

        foreach (var level in levels)
        {
            failures = [];
            var (growth, baseline) = Reloads(level.Index, reloads, failures);
            yield return new BenchResult($"soak: {reloads} reloads of level {level.Index}", growth, baseline, "B", failures.Count == 0 ? 0.2 : -1,
                failures.Count == 0 ? "managed memory growth against the baseline after GC" : string.Join(" | ", failures.Take(3)));
        }
    }

    private static int MaxFrames(FrameTimeProfile profile, double seconds)
    {
        double sum = 0;
        for (int i = 0; i < 200; i++) sum += Math.Clamp(profile.At(i), 1e-4f, 0.1f);
        return (int)Math.Ceiling(seconds / (sum / 200));
    }

    private static long RandomThenAutoplay(int level, int seed, int randomFrames, List<string> failures)
    {
        using var runtime = new GameRuntime(GameLevels.CreateCatalog().ToRegistry(), seed: seed);
        runtime.LoadLevelNow(level);
        runtime.InputSource = new RandomInput(runtime, seed);
        var profile = FrameTimeProfile.Irregular;
        for (int i = 0; i < randomFrames; i++)
        {
            try
            {
                runtime.Frame(profile.At(i));
            }
            catch (Exception ex)
            {
                failures.Add($"level {level} seed {seed}: frame {i + 1} of random input let an exception escape: {ex.GetType().Name}: {ex.Message}");
                return i;
            }

            if (SceneCensus.FindNonFinite(runtime.CurrentScene) is { } bad)
            {
                failures.Add($"level {level} seed {seed}: frame {i + 1} of random input: {bad}");
                return i;
            }
        }

        runtime.InputSource = new AutoPlayer(runtime);
        bool hasEndState = runtime.CurrentScene.FindFirst<Highball.Content.Reporting.IRunReportSource>() is not null;
        var r = Playthrough.Continue(runtime, profile, MaxFrames(profile, hasEndState ? 300 : 20), randomFrames);
        if (r.Escaped is not null || r.Exceptions > 0 || (r.HasEndState && !r.Finished)) failures.Add($"level {level} seed {seed}: {r}");
        return randomFrames + r.Frames;
    }

    private static (double Growth, double Baseline) Reloads(int level, int reloads, List<string> failures)
    {
        using var runtime = new GameRuntime(GameLevels.CreateCatalog().ToRegistry());
        var baseline = Load(runtime, level);
        for (int i = 0; i < 5; i++) Load(runtime, level);
        long before = ManagedBytes();
        for (int i = 0; i < reloads; i++)
        {
            var census = Load(runtime, level);
            if (census != baseline && failures.Count < 5) failures.Add($"reload {i + 1}: {census}, baseline {baseline}");
        }

        long after = ManagedBytes();
        if (runtime.Log.ExceptionCount > 0) failures.Add($"{runtime.Log.ExceptionCount} exceptions logged");
        return (Math.Max(0, after - before), before);
    }

    private static SceneCensus Load(GameRuntime runtime, int level)
    {
        var scene = runtime.LoadLevelNow(level);
        runtime.InputSource = new AutoPlayer(runtime);
        runtime.Frames(5);
        return SceneCensus.Of(scene);
    }

    private static long ManagedBytes()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static BenchResult Row(string name, double perFrame, double emptyFrame, int runs, List<string> failures)
    {
        foreach (var f in failures) Console.Error.WriteLine($"{name}: {f}");
        return new BenchResult(name, perFrame, emptyFrame, "s", failures.Count == 0 ? double.PositiveInfinity : -1,
            failures.Count == 0 ? $"{runs} runs, all reached their end state cleanly; per frame" : $"{failures.Count} of {runs} runs failed: {failures[0]}");
    }
}
