using Highball.Desktop.Hosting;

namespace Highball.Desktop.Tests.Hosting;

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
}
