/*
 * Checks how FrameSeries condenses a run: frames are merged into a limited number of buckets, and
 * a bucket keeps the largest times among its frames, so a single slow frame stays visible.
 * AllBuckets adds the unfinished last bucket to the full ones.
 */
using Highball.Desktop.Diagnostics;

namespace Highball.Desktop.Tests.Diagnostics;

public sealed class FrameSeriesTests
{
    [Fact]
    public void A_long_run_stays_within_its_buckets_and_keeps_its_one_stutter()
    {
        var series = new FrameSeries();
        const int frames = 100_003;
        for (int i = 1; i <= frames; i++) series.Add(i == 77_777 ? 250 : 10, i == 77_777 ? 30 : 5, i < 50_000 ? "paint" : "cleaning");

        var buckets = series.AllBuckets();
        Assert.Equal(frames, series.Frames);
        Assert.InRange(series.Buckets.Count, FrameSeries.Capacity / 2, FrameSeries.Capacity);
        // Every frame is in exactly one bucket, the unfinished last one included.
        Assert.Equal(frames, series.Buckets.Count * series.FramesPerBucket + (buckets.Count - series.Buckets.Count) * (frames % series.FramesPerBucket));
        // Frames count from 1 and buckets from 0. With 64 frames a bucket, for example, 77,776 /
        // 64 gives bucket 1215.
        int spike = (77_777 - 1) / series.FramesPerBucket;
        Assert.Equal((250.0, 30.0), buckets[spike]);
        Assert.Equal(1, buckets.Count(b => b.Whole > 10));
        Assert.Equal([(1, "paint"), (50_000, "cleaning")], series.Stages);
    }

    [Fact]
    public void A_short_run_keeps_every_frame()
    {
        var series = new FrameSeries();
        foreach (var ms in new[] { 3.0, 40.0, 7.0 }) series.Add(ms, ms / 2, "");

        // With so few frames nothing is merged, so each pair comes back unchanged and in order.
        Assert.Equal(1, series.FramesPerBucket);
        Assert.Equal([(3.0, 1.5), (40.0, 20.0), (7.0, 3.5)], series.AllBuckets());
    }
}
