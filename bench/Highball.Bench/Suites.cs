namespace Highball.Bench;

/// <summary>The benchmark suites, each a function from "quick mode" to its rows.</summary>
public static class Suites
{
    public static readonly List<Func<bool, IEnumerable<BenchResult>>> All =
    [
        FrameLoopBench.Run,
        AnimationBench.Run,
        TextureKernelsBench.Run,
        PhysicsBench.Run,
        DecalBench.Run,
        FluidBench.Run,
        PaintingBench.Run,
        RenderedFrameRateBench.Run,
        ReliabilitySoakBench.Run,
    ];
}
