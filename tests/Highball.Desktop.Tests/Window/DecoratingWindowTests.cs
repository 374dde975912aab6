/*
 * Plays the first level for a set number of frames through ShowcaseRuns, then decodes the saved
 * PNG and measures its colours instead of comparing it with a stored picture. The fixed time step
 * ties frames to game time: 120 frames are 2 seconds, 600 are 10. One test looks at the opening
 * scene and its report, the other at the painted glass later in an autoplayed run.
 */
using System.Text.Json;
using Highball.Content.Levels;
using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>The first level, as a player starts it, rendered in a child process under a virtual X screen.</summary>
public sealed class DecoratingWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void FirstLevel_After120Frames_SavesAPictureOfTheSceneWithThePaintPanel()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        // A fresh directory ensures that a picture found there comes from this run.
        var dir = Directory.CreateTempSubdirectory("highball-level0-").FullName;
        string png = Path.Combine(dir, "out.png"), report = Path.Combine(dir, "report.json");
        var run = ShowcaseRuns.PlayToScreenshot(png, ["--level", GameLevels.FullIndex.ToString(), "--frames", "120", "--fixed-dt", "0.0166667", "--window", "540x960",
            "--report", report]);

        // Written before the exit code is checked, so a failed run still leaves its output in the
        // test log.
        output.WriteLine(run.Out + run.Err);
        Assert.Equal(0, run.Code);
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The scene has many colours; the bottom quarter holds the paint panel's buttons in their bottles' colours.
        var colours = new HashSet<int>();
        // Samples every 97th pixel. The step is a multiple of 3, so i stays on a red byte, and 97
        // does not divide the width of 540, so the sampled columns shift from row to row.
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 97) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours: the picture is (nearly) flat");
        int saturated = 0;
        // Rows 720 to 959 are the bottom quarter. Every third column is read, 180 × 240 = 43,200
        // samples, so the 300 required below are under 1% of them.
        for (int y = 720; y < 960; y++)
        {
            for (int x = 0; x < 540; x += 3)
            {
                int o = (y * 540 + x) * 3;
                int max = Math.Max(image.Data[o], Math.Max(image.Data[o + 1], image.Data[o + 2]));
                int min = Math.Min(image.Data[o], Math.Min(image.Data[o + 1], image.Data[o + 2]));
                // The gap between the largest and smallest channel is 0 for any grey, however
                // bright, so pale or dark neutral areas do not count.
                if (max - min > 90) saturated++;
            }
        }

        Assert.True(saturated > 300, $"no paint buttons in the bottom band ({saturated} strongly coloured pixels)");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("level").GetInt32());
    }
    [SkippableFact]
    public void FirstLevel_InItsCleaningStage_ShowsVividPaintOnClearGlass()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        var dir = Directory.CreateTempSubdirectory("highball-cleaning-").FullName;
        string png = Path.Combine(dir, "out.png");
        var run = ShowcaseRuns.PlayToScreenshot(png, ["--level", GameLevels.FullIndex.ToString(), "--autoplay", "--frames", "600", "--fixed-dt", "0.0166667",
            "--window", "540x960"]);

        output.WriteLine(run.Out + run.Err);
        Assert.Equal(0, run.Code);
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // The middle of the glass, where the sprayed bands are: paint reads as saturated colour, not as a milky
        // veil with pastel smudges (that look measured M = 38 and a saturation of 0.12 here).
        var (m, saturation) = Colourfulness.Measure(image.Data, image.Width, 162, 384, 351, 672);
        output.WriteLine($"colourfulness {m:F1}, mean saturation {saturation:F3}");
        // Both floors lie well above the washed-out readings, 65 against 38 and 0.30 against 0.12,
        // which leaves room for small changes in rendering.
        Assert.True(m >= 65, $"the painted glass is washed out: colourfulness {m:F1} < 65");
        Assert.True(saturation >= 0.30, $"the painted glass is washed out: mean saturation {saturation:F3} < 0.30");
    }
}
