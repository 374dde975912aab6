using Highball.Desktop.Hosting;

namespace Highball.Desktop.Tests.Hosting;

[Collection("Measured memory")]
public sealed class FrameStatsTests
{
    [Fact]
    public void UpdateIsTheFrameMinusRender_AndRenderNeverExceedsTheFrame()
    {
        var stats = new FrameStats();
        stats.Record(10, 1, 4);
        stats.Record(20, 3, 5);
        stats.Record(2, 0, 7);   // a render figure from another clock: clamped to the frame
        stats.Record(8, 2, -1);  // and never negative

        Assert.Equal((20.0, 5.0, 15.0), (stats.Percentile(100), stats.RenderPercentile(100), stats.UpdatePercentile(100)));
        Assert.Equal(5.0, stats.RenderMax);
        Assert.Equal(15.0, stats.UpdateMax);
        Assert.Equal(2.0, stats.RenderPercentile(50));
        Assert.Equal(6.0, stats.UpdatePercentile(50));
        Assert.Equal(3, stats.UploadsPerFrameMax);
    }

    [Fact]
    public void NoFrames_GiveZeroes()
    {
        var stats = new FrameStats();
        Assert.Equal((0.0, 0.0, 0.0, 0.0), (stats.RenderPercentile(99), stats.UpdatePercentile(99), stats.RenderMax, stats.UpdateMax));
    }

    [Fact]
    public void WholeFrames_AreGroupedByStage_InTheOrderTheStagesFirstShowed()
    {
        var stats = new FrameStats();
        // A stage can come back (a level reload): its frames join its first showing.
        foreach (var (ms, stage) in new[] { (10.0, "step 0"), (30.0, "step 0"), (20.0, "step 2"), (20.0, "step 2"), (40.0, "step 0") })
        {
            stats.RecordWall(ms, stage);
        }

        Assert.Equal(
            [new StageFrames("step 0", 3, 37.5, 40.0), new StageFrames("step 2", 2, 50.0, 20.0)],
            stats.Stages());
        Assert.Equal((5, 40.0, 20.0), (stats.WallFrames, stats.WallPercentile(99), stats.WallPercentile(50)));
        Assert.Empty(new FrameStats().Stages());
    }

    [Fact]
    public void LoadingFrames_AreKeptOutOfTheirStage_AndReportedAsLoads_ButCountInTheWholeRun()
    {
        var stats = new FrameStats();
        foreach (var (ms, stage, loading) in new[]
                 {
                     (10.0, "step 5", false), (45.0, "Next #2 step 0", true), (60.0, "Next #2 step 0", true),
                     (12.0, "Next #2 step 0", false), (14.0, "Next #2 step 0", false), (30.0, "Next #3", true),
                 })
        {
            stats.RecordWall(ms, stage, loading);
        }

        Assert.Equal([new StageFrames("step 5", 1, 100.0, 10.0), new StageFrames("Next #2 step 0", 2, Math.Round(2000.0 / 26, 2), 14.0)], stats.Stages());
        Assert.Equal([new LevelLoad("Next #2 step 0", 2, 105.0, 60.0), new LevelLoad("Next #3", 1, 30.0, 30.0)], stats.LevelLoads());
        Assert.Equal((6, 60.0), (stats.WallFrames, stats.WallMax));
    }

    [Fact]
    public void SlowestFrames_AreTheLongestWholeFrames_EachWithTheParts_OfItsOwnFrame()
    {
        var stats = new FrameStats();
        // As the window loop does: the first frame (start-up) has no whole-frame time; each later one follows its frame.
        stats.Record(300, 60, 200, 150, 2);
        foreach (var (frame, wall, stage) in new[] { (12.0, 15.0, "step 0"), (30.0, 34.0, "step 0"), (9.0, 11.0, "step 2"), (20.0, 34.0, "step 2") })
        {
            stats.Record(frame, uploads: (int)frame / 10, renderMilliseconds: 8, compileMilliseconds: frame / 2, collections: frame > 25 ? 1 : 0);
            stats.RecordWall(wall, stage);
        }

        // Longest first; of two equal ones the earlier first; the parts are the frame's, not its neighbour's.
        Assert.Equal(
            [new SlowFrame(3, "step 0", 34, 22, 8, 3, 15, 1), new SlowFrame(5, "step 2", 34, 12, 8, 2, 10, 0), new SlowFrame(2, "step 0", 15, 4, 8, 1, 6, 0)],
            stats.SlowestFrames(3));
        Assert.Equal(4, stats.SlowestFrames(10).Count);
        Assert.Empty(stats.SlowestFrames(0));
        Assert.Empty(new FrameStats().SlowestFrames(5));
    }

    // Against the exact nearest-rank percentile of the same values: equal on the microsecond grid up to 2 ms, within
    // a thousandth above, and the maximum itself at the top however long the frame.
    [Fact]
    public void Percentiles_MatchTheExactOnesOfTheSameFrames_ToTheHistogramsResolution()
    {
        var random = new Random(5);
        var values = Enumerable.Range(0, 20_000).Select(_ => Math.Round(Math.Exp(random.NextDouble() * 13 - 6) * 1000) / 1000).ToList();
        values.AddRange([0, 2.047, 2.048, 2100, 5000]);
        var stats = new FrameStats();
        foreach (var v in values) stats.Record(v, 0);
        var sorted = values.Order().ToArray();

        foreach (double p in new[] { 0, 0.1, 1, 10, 50, 90, 99, 99.9, 99.99, 100 })
        {
            double exact = sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
            double got = stats.Percentile(p);
            if (exact < 2.048) Assert.Equal(exact, got, 9);
            else if (exact < 2097) Assert.InRange(got, exact * (1 - 1.0 / 1024), exact);
            else Assert.InRange(got, exact, sorted[^1]);
        }

        Assert.Equal(5000, stats.Max);
        Assert.Equal(5000, stats.Percentile(100));
    }

    [Fact]
    public void HeadlessFrames_TakeNoMoreMemoryAfterAMillionThanAfterAHundredThousand()
    {
        using var session = new GameSession(FixtureLevels.Create(), FixtureLevels.Quiet, new Engine.Rendering.HeadlessRenderer(), 1, TextWriter.Null);
        while (session.Stats.Frames < 100_000) session.Step(1f / 60f);
        long atFirst = GC.GetTotalMemory(forceFullCollection: true);

        while (session.Stats.Frames < 1_000_000) session.Step(1f / 60f);
        long atLast = GC.GetTotalMemory(forceFullCollection: true);

        // Kept frame by frame, the figures grew by about 30 MB between the two; the runtime's own one-off growth of a
        // few hundred KB somewhere in a run is below the bound.
        Assert.True(atLast - atFirst < 1024 * 1024, $"{atFirst} bytes after 100,000 frames, {atLast} after 1,000,000");
        Assert.InRange(session.Stats.Percentile(99), 0, session.Stats.Max);
    }

    // The windowed figures too: whole frames by stage, loads and the slowest frames, with no allocation per frame.
    [Fact]
    public void WindowedFrames_AllocateNothingPerFrame_OnceEveryStageHasShown()
    {
        var stats = new FrameStats();
        string[] stages = ["step 0", "step 1", "Next #2 step 0"];
        void Frames(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                double ms = 5 + i % 997 * 0.013;
                stats.Record(ms, i % 3, ms / 2, 0, 0);
                stats.RecordWall(ms + 1, stages[i / 1000 % 3], loadingLevel: i < 100_000 && i % 5000 == 0);
            }
        }

        Frames(0, 100_000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100_000, 1_000_000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 1024, $"{allocated} bytes allocated over 900,000 frames");
        Assert.Equal(1_000_000, stats.WallFrames);
        Assert.Equal(3, stats.Stages().Count);
        Assert.Equal(20, stats.LevelLoads().Count);
        Assert.Equal(FrameStats.SlowFramesKept, stats.SlowestFrames(100).Count);
    }
}
