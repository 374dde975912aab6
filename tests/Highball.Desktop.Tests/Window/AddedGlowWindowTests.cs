using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>
/// The glow added over a copy of the picture, only where it lights it, gives the picture the pass over the whole of
/// it gives: compared at a moment of the decorating level where the glass's highlights glow.
/// </summary>
public sealed class AddedGlowWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void TheGlowAddedWhereItLights_IsTheGlowOfTheWholePass()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        // The paint stage, a stroke on the glass: its highlights glow over a few thousand pixels.
        const int frames = 300;
        var added = Play(frames, []);
        var whole = Play(frames, [], ("HIGHBALL_ADDED_GLOW", "0"));
        var dark = Play(frames, ["--disable", "Bloom"]);

        int glowing = Differing(whole.Rgb, dark.Rgb, 2);
        int off = Differing(added.Rgb, whole.Rgb, 1);
        output.WriteLine($"pixels the glow lights: {glowing}; pixels the two ways differ in by over a level: {off}; added in {added.Added} of {frames} frames");
        Assert.True(glowing > 1000, $"the moment shows too little glow to compare ({glowing} pixels)");
        Assert.Equal((frames, 0), (added.Added, whole.Added));
        // Added after the copy, the glow is rounded to 8 bits before the sum: a level off at most.
        Assert.True(off == 0, $"{off} pixels differ by more than a level");
    }

    // Pixels in which some channel differs by more than tolerance levels.
    private static int Differing(byte[] a, byte[] b, int tolerance)
    {
        int count = 0;
        for (int i = 0; i < a.Length; i += 3)
        {
            if (Math.Abs(a[i] - b[i]) > tolerance || Math.Abs(a[i + 1] - b[i + 1]) > tolerance || Math.Abs(a[i + 2] - b[i + 2]) > tolerance) count++;
        }

        return count;
    }

    private static (byte[] Rgb, int Added) Play(int frames, string[] extra, params (string Name, string Value)[] environment)
    {
        var shot = ShowcaseRuns.PlayDecoratingToShot(frames, extra, environment.ToDictionary(e => e.Name, e => e.Value));
        return (shot.Rgb, shot.Report.TryGetProperty("glowAddedFrames", out var n) ? n.GetInt32() : 0);
    }
}
