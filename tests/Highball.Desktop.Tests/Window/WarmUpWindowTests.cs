using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>
/// The decorating level's first frame also draws, unseen, what later stages first draw (the resting glass's images
/// and their targets, the spoon waiting for the pour, the UI's font and images, a particle, the cut's fade, the glow
/// from a smaller image), so that the software rasteriser readies its code while the level loads. None of it may
/// show: the pictures are the ones drawn without it.
/// </summary>
public sealed class WarmUpWindowTests(ITestOutputHelper output)
{
    // Travelling views one step smaller in every frame, whatever the frames cost: pictures that repeat, and the
    // warm-up of the glow from a smaller image takes part.
    private static Dictionary<string, string> Environment(bool warmUp) => new()
    {
        ["HIGHBALL_WARM_UP"] = warmUp ? "1" : "0",
        ["HIGHBALL_DYNAMIC_RESOLUTION"] = "force",
    };

    [SkippableTheory]
    // The loading frame itself, which draws the warm-up over and under its picture; and the first stage's glass from
    // its images, drawn into the targets the warm-up made and drew in.
    [InlineData(1)]
    [InlineData(84)]
    public void TheWarmUp_ShowsNothing(int frames)
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        var warm = ShowcaseRuns.PlayDecoratingToShot(frames, environment: Environment(warmUp: true));
        var cold = ShowcaseRuns.PlayDecoratingToShot(frames, environment: Environment(warmUp: false));

        int differing = ShowcaseRuns.PixelsDiffering(warm.Rgb, cold.Rgb, levels: 0);

        output.WriteLine($"frame {frames}: {differing} pixels differ with the warm-up and without");
        Assert.Equal(0, differing);
    }

    [SkippableFact]
    public void TheGlasssImageTargets_AreMadeWhileTheLevelLoads_AndKeptForItsFirstRest()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        // By frame 84 the first stage's glass has come from its images for several frames (their parts are drawn
        // from frame 75). Targets made at a size or depth format other than the room's would be made again then.
        int Made(bool warmUp) => ShowcaseRuns.PlayDecoratingToShot(84, environment: Environment(warmUp)).Report.GetProperty("glassImageTargetsFrame").GetInt32();

        int warm = Made(warmUp: true), cold = Made(warmUp: false);
        output.WriteLine($"the glass's image targets last made in frame {warm} with the warm-up, {cold} without");
        Assert.Equal(1, warm);
        Assert.InRange(cold, 70, 84);
    }
}
