namespace Highball.Bench;

/// <summary>
/// The benchmark suites in the order they run, each by the name <c>--only</c> takes and a function from "quick
/// mode" to its rows.
/// </summary>
public static class Suites
{
    public static readonly IReadOnlyList<(string Name, Func<bool, IEnumerable<BenchResult>> Run)> All =
    [
        ("FrameLoop", FrameLoopBench.Run),
        ("Levels", LevelPlaythroughBench.Run),
        ("Animation", AnimationBench.Run),
        ("TextureKernels", TextureKernelsBench.Run),
        ("Physics", PhysicsBench.Run),
        ("Decals", DecalBench.Run),
        ("Fluid", FluidBench.Run),
        ("Painting", PaintingBench.Run),
        ("Rendered", RenderedFrameRateBench.Run),
        ("Soak", ReliabilitySoakBench.Run),
        ("Startup", StartupMemoryBench.Run),
    ];
}
