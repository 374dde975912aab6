using System.Text.Json;
using Highball.Content.Levels;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>
/// The tester's window tools in the built game under a virtual X screen: a run recorded with the overlay shown, then
/// replayed while its frames are captured into a GIF.
/// </summary>
public sealed class CaptureWindowTests(ITestOutputHelper output) : IDisposable
{
    private const string NoXvfb = "xvfb-run is not installed; the window tests need a virtual X screen.";
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-capture-").FullName;

    [SkippableFact]
    public void A_captured_replay_plays_as_recorded_and_its_GIF_holds_every_frame_without_the_overlay()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, NoXvfb);
        string replay = Path.Combine(_dir, "run.hbr"), shot = Path.Combine(_dir, "last.png"), report = Path.Combine(_dir, "report.json");
        string gif = Path.Combine(_dir, "out", "run.gif");
        var recorded = Game("--level", GameLevels.ShowcaseIndex.ToString(), "--frames", "60", "--fixed-dt", "0.0166667", "--record", replay,
            "--overlay", "--screenshot", shot, "--report", report);
        Assert.Equal(0, recorded.Code);

        // The replay checks the scene's hash at its end: exit 3 if capturing had changed the run.
        var captured = Game("--replay", replay, "--capture", gif, "--capture-every", "1");
        Assert.Equal(0, captured.Code);
        Assert.Contains("Capture: 60 frames", captured.Out);

        using var animation = Image.Load<Rgba32>(gif);
        Assert.Equal((540, 960), (animation.Width, animation.Height));
        Assert.Equal(60, animation.Frames.Count);
        // The overlay's dark panel is in the recorded screenshot's corner, never in the capture's frames.
        using var last = Image.Load<Rgba32>(shot);
        double shotCorner = Brightness(last), gifCorner = Brightness(animation.Frames.CloneFrame(59));
        output.WriteLine($"top-left brightness: screenshot with overlay {shotCorner:0}, captured frame {gifCorner:0}");
        Assert.True(gifCorner > shotCorner + 40, $"corner {gifCorner:0} vs {shotCorner:0}");

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var run = doc.RootElement.GetProperty("run");
        Assert.False(string.IsNullOrWhiteSpace(run.GetProperty("glRenderer").GetString()));
        Assert.False(string.IsNullOrWhiteSpace(run.GetProperty("glVersion").GetString()));
        Assert.Equal([540, 960], run.GetProperty("windowSize").EnumerateArray().Select(e => e.GetInt32()));

        // Mean of the corner the overlay's text and graph cover.
        static double Brightness(Image<Rgba32> image)
        {
            double sum = 0;
            for (int y = 10; y < 100; y++)
            {
                for (int x = 10; x < 240; x++) sum += (image[x, y].R + image[x, y].G + image[x, y].B) / 3.0;
            }

            return sum / (90 * 230);
        }
    }

    private (int Code, string Out) Game(params string[] args)
    {
        (int Code, string Out, string Err) run = default;
        // Virtual X servers started back to back can race for a display number: try again then.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            run = ShowcaseRuns.Run(ShowcaseRuns.Xvfb!, ["-a", "-n", Random.Shared.Next(200, 5000).ToString(), "-s", "-screen 0 1024x768x24", "dotnet", ShowcaseRuns.App, "--window", "540x960", .. args]);
            if (run.Code != 2) break;
            Thread.Sleep(1000);
        }

        output.WriteLine(run.Out + run.Err);
        return (run.Code, run.Out ?? "");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
