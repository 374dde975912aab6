using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>
/// A travelling camera's image drawn smaller and brought to the window's size filtered looks like the one drawn
/// full size; a resting camera is drawn full size whatever the switch says. Scaling is forced so both runs draw
/// the same frames (the clock-driven choice would not repeat).
/// </summary>
public sealed class DynamicResolutionWindowTests(ITestOutputHelper output)
{
    private const int Width = ShowcaseRuns.DecoratingWidth, Height = ShowcaseRuns.DecoratingHeight;

    [SkippableFact]
    public void ATravellingFrameDrawnSmaller_LooksLikeTheFullSizeOne_WithoutBlocks()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        // The decorating level's intro: the camera travels towards the glass in every one of these frames.
        const int frames = 40;
        var full = Play("0", frames);
        var scaled = Play("force", frames);

        Assert.Equal((0, frames), (full.Scaled, scaled.Scaled));
        Assert.Equal(full.Rgb.Length, scaled.Rgb.Length);
        double meanDifference = full.Rgb.Zip(scaled.Rgb, (a, b) => Math.Abs(a - b)).Average();
        int fullRepeats = RepeatedColumns(full.Rgb), scaledRepeats = RepeatedColumns(scaled.Rgb);
        output.WriteLine($"mean difference {meanDifference:0.00} levels; columns repeating the one before: {scaledRepeats} scaled, {fullRepeats} full size");
        // Softer edges differ by a few levels on average; a picture shifted, stretched wrong or drawn in one corner
        // differs by tens.
        Assert.True(meanDifference < 4, $"the scaled picture differs by {meanDifference:0.00} levels on average");
        // An image enlarged texel for texel repeats every fourth column whole (a hundred and more at this size).
        Assert.True(scaledRepeats <= fullRepeats + 10, $"{scaledRepeats} columns repeat the one before them (full size: {fullRepeats})");
    }

    [SkippableFact]
    public void ARestingFrame_IsDrawnFullSize_EvenWithScalingForced()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        // The intro's travel (73 frames), then the camera rests long enough for the cached room to be in use.
        const int frames = 130;
        var full = Play("0", frames);
        var forced = Play("force", frames);

        int differing = full.Rgb.Zip(forced.Rgb).Count(p => p.First != p.Second);
        output.WriteLine($"frames drawn smaller: {forced.Scaled} of {frames}; channels that differ: {differing}");
        Assert.InRange(forced.Scaled, 60, 80);
        // The room's cached image and the glass's are drawn in the same frames as without scaling, at full size.
        Assert.True(differing == 0, $"{differing} channels differ between the resting pictures");
    }

    [SkippableFact]
    public void TheFirstTwoFramesAtRest_KeepTheTravellingSize_AndDrawTheCachedRoomForTheNext()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        // Frame 74 is the first at rest after the intro's travel: without scaling it draws the room's cached image
        // and uses it at once.
        var full = Play("0", 76);
        var arrival = Play("force", 75);
        var next = Play("force", 76);

        output.WriteLine($"frames from the cached room: {full.Layer} full size, {arrival.Layer} forced by the second frame at rest, {next.Layer} by the next");
        Assert.Equal(3, full.Layer);
        // Forced, the first two frames at rest are drawn smaller, each drawing half the room's rows, so they cannot
        // use it; the next uses it, at full size.
        Assert.Equal((0, 1), (arrival.Layer, next.Layer));
        Assert.Equal(arrival.Scaled, next.Scaled);
        int differing = full.Rgb.Zip(next.Rgb).Count(p => p.First != p.Second);
        Assert.True(differing == 0, $"{differing} channels differ from the picture drawn without scaling");
    }

    // Columns of the picture that equal the column to their left in every row.
    private static int RepeatedColumns(byte[] rgb)
    {
        int repeats = 0;
        for (int x = 1; x < Width; x++)
        {
            bool same = true;
            for (int y = 0; y < Height && same; y++)
            {
                int at = (y * Width + x) * 3;
                same = rgb[at] == rgb[at - 3] && rgb[at + 1] == rgb[at - 2] && rgb[at + 2] == rgb[at - 1];
            }

            if (same) repeats++;
        }

        return repeats;
    }

    private static (byte[] Rgb, int Scaled, int Layer) Play(string mode, int frames)
    {
        var shot = ShowcaseRuns.PlayDecoratingToShot(frames, environment: new Dictionary<string, string> { ["HIGHBALL_DYNAMIC_RESOLUTION"] = mode });
        return (shot.Rgb, shot.Report.GetProperty("scaledFrames").GetInt32(), shot.Report.GetProperty("staticLayerFrames").GetInt32());
    }
}
