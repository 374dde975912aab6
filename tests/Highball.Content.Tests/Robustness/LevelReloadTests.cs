using System.Runtime.CompilerServices;
using Highball.Content.Autoplay;
using Highball.Content.Levels;
using Highball.Engine.Loop;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Tests.Robustness;

[Collection("Director")]
public sealed class LevelReloadTests
{
    private const int Reloads = 200;
    private const int FramesPerLoad = 5;

    /// <summary>
    /// Reloads go round the catalog (a level that is built slowly would otherwise make 200 of its own too slow for
    /// CI); each load is compared with the first load of the same level, memory with the state after one round.
    /// </summary>
    [Fact]
    public void TwoHundredReloadsInARow_ReturnMemoryObjectsTexturesAndBodiesToTheBaseline()
    {
        var levels = LevelCases.Levels.Select(l => l.Index).ToArray();
        using var runtime = new GameRuntime(GameLevels.CreateCatalog().ToRegistry());
        var baselines = new Dictionary<int, SceneCensus>();
        var firstScenes = new List<WeakReference<Scene>>();
        foreach (int level in levels)
        {
            var (scene, census) = LoadAndRun(runtime, level);
            baselines[level] = census;
            firstScenes.Add(scene);
        }

        foreach (int level in levels) LoadAndRun(runtime, level);
        long baselineBytes = ManagedBytes();

        for (int i = 0; i < Reloads; i++)
        {
            int level = levels[i % levels.Length];
            var (_, census) = LoadAndRun(runtime, level);
            Assert.True(census == baselines[level], $"reload {i + 1} (level {level}): {census}, baseline {baselines[level]}");
        }

        long bytes = ManagedBytes();
        Assert.Equal(0, runtime.Log.ExceptionCount);
        Assert.All(firstScenes, w => Assert.False(w.TryGetTarget(out _), "a scene from the first round is still reachable"));
        long allowed = Math.Max(4L << 20, baselineBytes / 5);
        Assert.True(bytes - baselineBytes < allowed, $"managed memory grew from {baselineBytes:N0} to {bytes:N0} bytes over {Reloads} reloads");
    }

    [Fact]
    public void LoadingALevelWithoutADirector_ReleasesTheSharedDirectorAndItsScene()
    {
        using var runtime = new GameRuntime(GameLevels.CreateCatalog().ToRegistry());
        var (decorating, _) = LoadAndRun(runtime, GameLevels.FullIndex);
        Assert.NotNull(Game.Director.GlobalManager.globalManager);

        LoadAndRun(runtime, GameLevels.EmptyIndex);
        Assert.Null(Game.Director.GlobalManager.globalManager);
        ManagedBytes();
        Assert.False(decorating.TryGetTarget(out _), "the decorating scene is still reachable after the empty level loaded");
    }

    // Kept out of line: unoptimised code keeps even unnamed temporaries alive to the end of a method, and the
    // test's own frame must not be what holds a scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference<Scene> Scene, SceneCensus Census) LoadAndRun(GameRuntime runtime, int level)
    {
        var scene = runtime.LoadLevelNow(level);
        runtime.InputSource = new AutoPlayer(runtime);
        runtime.Frames(FramesPerLoad);
        return (new WeakReference<Scene>(scene), SceneCensus.Of(scene));
    }

    private static long ManagedBytes()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
