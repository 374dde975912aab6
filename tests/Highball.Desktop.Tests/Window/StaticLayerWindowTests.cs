using System.Text.Json;
using Highball.Content.Levels;
using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>
/// The decorating level's room comes from the renderer's cached image while the camera breathes through its lens,
/// the resting glass from its cached images, and the picture is the one drawn without the caches.
/// </summary>
public sealed class StaticLayerWindowTests(ITestOutputHelper output)
{
    // Frame 432: the cleaning stage, the resting camera's breath at its highest (intro 72 frames, then a 240-frame
    // loop that peaks halfway), so the picture is slid by its whole breath over the cached room. The glass rests
    // between the brush's strokes while the stirring stick's ring twirls inside it, in front of the far wall and
    // behind the near one: the glass's images must let it show through the one and hide the other.
    private const int Frames = 432;

    [SkippableFact]
    public void WhileTheCameraBreathes_TheRoomIsReusedFromItsLayer_AndLooksAsIfDrawnAgain()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        var cached = Play(layer: true);
        var drawn = Play(layer: false);

        output.WriteLine($"camera images from the layer: {cached.LayerImages} with it, {drawn.LayerImages} without");
        output.WriteLine($"glass from its images: {cached.GlassImages} with the layer, {drawn.GlassImages} without");
        Assert.Equal(0, drawn.LayerImages);
        Assert.Equal(0, drawn.GlassImages);
        // The glass rests for stretches between strokes, and the last frame is one of them.
        Assert.True(cached.GlassImages > Frames / 5, $"the glass came from its images only {cached.GlassImages} times");
        // All but the intro, the settling frames and the moments the camera truly moves.
        Assert.True(cached.LayerImages > Frames * 3 / 4, $"the layer made only {cached.LayerImages} of {Frames} images");

        Assert.Equal(drawn.Rgb.Length, cached.Rgb.Length);
        int differing = 0;
        for (int i = 0; i < drawn.Rgb.Length; i += 3)
        {
            int d = Math.Max(Math.Abs(drawn.Rgb[i] - cached.Rgb[i]), Math.Max(Math.Abs(drawn.Rgb[i + 1] - cached.Rgb[i + 1]), Math.Abs(drawn.Rgb[i + 2] - cached.Rgb[i + 2])));
            if (d > 8) differing++;
        }

        // A room slid by the wrong amount differs along every edge of the wall and the table (thousands of pixels);
        // what remains is edge pixels the two projections round differently.
        output.WriteLine($"pixels differing by more than 8 levels: {differing}");
        Assert.True(differing < 300, $"{differing} pixels differ between the cached and the drawn room");
    }

    private (byte[] Rgb, int LayerImages, int GlassImages) Play(bool layer)
    {
        var dir = Directory.CreateTempSubdirectory("highball-layer-").FullName;
        try
        {
            string png = Path.Combine(dir, "out.png"), report = Path.Combine(dir, "report.json");
            var environment = new Dictionary<string, string> { ["HIGHBALL_STATIC_LAYER"] = layer ? "1" : "0" };
            (int Code, string Out, string Err) run = default;
            for (int attempt = 0; attempt < 3 && !File.Exists(png); attempt++)
            {
                run = ShowcaseRuns.Run(ShowcaseRuns.Xvfb!, ["-a", "-n", Random.Shared.Next(5000, 9000).ToString(), "-s", "-screen 0 1024x768x24",
                    "dotnet", ShowcaseRuns.App, "--level", GameLevels.FullIndex.ToString(), "--autoplay", "--frames", Frames.ToString(), "--fixed-dt", "0.0166667",
                    "--window", "540x960", "--screenshot", png, "--report", report], environment: environment);
            }

            Assert.True(run.Code == 0, run.Out + run.Err);
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            int Count(string name) => doc.RootElement.TryGetProperty(name, out var n) ? n.GetInt32() : -1;
            return (image.Data, Count("staticLayerFrames"), Count("glassImageFrames"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
