using System.Runtime.CompilerServices;
using Highball.Content.Autoplay;
using Highball.Content.Levels;
using Highball.Engine.Loop;

namespace Highball.Content.Tests.Reliability;

[Collection("Director")]
public sealed class LevelReloadTests
{
    private const int Reloads = 200;
    private const int FramesPerLoad = 5;

    public static TheoryData<int> Cases => LevelCases.LevelIndices();

    [Theory]
    [MemberData(nameof(Cases))]
    public void TwoHundredReloads_ReturnMemoryObjectsTexturesAndBodiesToTheBaseline(int level)
    {
        using var runtime = new GameRuntime(GameLevels.CreateCatalog().ToRegistry());
        var (first, baseline) = LoadAndRun(runtime, level);
        for (int i = 0; i < 5; i++) LoadAndRun(runtime, level);
        long baselineBytes = ManagedBytes();

        for (int i = 0; i < Reloads; i++)
        {
            var (_, census) = LoadAndRun(runtime, level);
            Assert.True(census == baseline, $"reload {i + 1}: {census}, baseline {baseline}");
        }

        long bytes = ManagedBytes();
        Assert.Equal(0, runtime.Log.ExceptionCount);
        Assert.False(first.TryGetTarget(out _), "the first scene is still reachable after 200 reloads");
        long allowed = Math.Max(4L << 20, baselineBytes / 5);
        Assert.True(bytes - baselineBytes < allowed, $"managed memory grew from {baselineBytes:N0} to {bytes:N0} bytes over {Reloads} reloads");
    }

    // Kept out of line: unoptimised code keeps even unnamed temporaries alive to the end of a method, and the
    // test's own frame must not be what holds a scene.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference<Engine.Scene.Scene> Scene, SceneCensus Census) LoadAndRun(GameRuntime runtime, int level)
    {
        var scene = runtime.LoadLevelNow(level);
        runtime.InputSource = new AutoPlayer(runtime);
        runtime.Frames(FramesPerLoad);
        return (new WeakReference<Engine.Scene.Scene>(scene), SceneCensus.Of(scene));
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
