using System.Diagnostics;
using Highball.Content.Levels;
using Highball.Engine.Loop;
using Highball.Game.Director;

namespace Highball.Bench;

/// <summary>
/// Start-up and memory. Start-up: a fresh process (this program with <c>--first-frame N</c>) builds level N and
/// runs its first frame; the time from process start to the end of that frame is measured against the same
/// fresh process with an empty scene, with a ceiling of 1.5 s. Memory: 200 reloads of the levels in turn in one
/// runtime; the managed heap after a full collection and the scenes still alive are compared with the values
/// after the first round.
/// </summary>
public static class StartupMemoryBench
{
    private const double StartupLimit = 1.5;

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        double empty = Median(quick ? 3 : 5, () => ChildSeconds(-1));
        foreach (int level in new[] { GameLevels.FullIndex, GameLevels.AutoSprayIndex, GameLevels.LiquidsTestIndex })
        {
            double value = Median(quick ? 3 : 5, () => ChildSeconds(level));
            yield return new BenchResult($"start-up to first frame, level {level}", value, empty, "s", double.PositiveInfinity,
                $"fresh process; baseline is a fresh process running one empty frame ({value:0.000} s)", StartupLimit);
        }

        foreach (var row in Reloads(200)) yield return row;
    }

    /// <summary>The child process's side: build level <paramref name="level"/> (or an empty scene) and run one frame.</summary>
    public static int FirstFrame(int level)
    {
        GlobalManager.globalManager = null;
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        if (level >= 0) rt.LoadLevelNow(level);
        else rt.CreateEmptyScene();
        rt.Frame(1f / 60f);
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(since.TotalSeconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    private static double ChildSeconds(int level)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under "dotnet Highball.Bench.dll" the process path is the host: pass the assembly along.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(StartupMemoryBench).Assembly.Location);
        info.ArgumentList.Add("--first-frame");
        info.ArgumentList.Add(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return double.Parse(output.Trim().Split('\n')[^1], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static IEnumerable<BenchResult> Reloads(int count)
    {
        var catalog = GameLevels.CreateCatalog();
        var indices = catalog.Entries.Select(e => e.Index).ToArray();
        GlobalManager.globalManager = null;
        var scenes = new List<WeakReference>();
        long firstRound = 0;
        using (var rt = new GameRuntime(catalog.ToRegistry()))
        {
            for (int i = 0; i < count; i++)
            {
                scenes.Add(LoadWeak(rt, indices[i % indices.Length]));
                rt.Frames(3, 1f / 60f);
                if (i == indices.Length - 1)
                {
                    // The baseline holds the same level as the final measurement.
                    rt.LoadLevelNow(indices[(count - 1) % indices.Length]);
                    rt.Frames(3, 1f / 60f);
                    firstRound = HeapAfterCollect();
                }
            }

            // Everything from the earlier loads is gone once the runtime has moved on to a fresh scene.
            rt.LoadLevelNow(indices[(count - 1) % indices.Length]);
            rt.Frames(3, 1f / 60f);
            long after = HeapAfterCollect();
            int alive = scenes.Count(w => w.IsAlive);
            yield return new BenchResult($"memory after {count} reloads", after, firstRound, "bytes", 1.10,
                $"managed heap after a full collection; baseline after the first round of {indices.Length} loads ({after / 1e6:0.0} MB vs {firstRound / 1e6:0.0} MB)");
            yield return new BenchResult($"scenes alive after {count} reloads", alive, 1, "scenes", 0.0,
                $"earlier scenes still reachable after a full collection (should be none); baseline is the one live scene");
        }

        GlobalManager.globalManager = null;
    }

    // Not inlined, so no stack slot of the caller keeps the scene alive past the measurement.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LoadWeak(GameRuntime rt, int index) => new(rt.LoadLevelNow(index));

    private static long HeapAfterCollect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static double Median(int n, Func<double> sample)
    {
        var s = Enumerable.Range(0, n).Select(_ => sample()).OrderBy(x => x).ToArray();
        return s[n / 2];
    }
}
