using Highball.Content.Levels;
using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>
/// The ends of the one-bottle, failure and automatic runs and the sticker stage, as the window draws them with the
/// built-in player: each shows its plate (banner, counter) and its buttons where a player looks for them.
/// </summary>
public sealed class EndingsWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-endings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed record Picture(int Width, int Height, byte[] Rgb)
    {
        /// <summary>Share of pixels in the rectangle (window pixels, top-left origin) that pass <paramref name="test"/>.</summary>
        public double Share(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
        {
            int hits = 0, all = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    int o = (y * Width + x) * 3;
                    all++;
                    if (test(Rgb[o], Rgb[o + 1], Rgb[o + 2])) hits++;
                }
            }

            return hits / (double)all;
        }
    }

    private Picture Shoot(int level, int frames)
    {
        string png = Path.Combine(_dir, $"level{level}.png");
        var run = ShowcaseRuns.PlayToScreenshot(png, ["--level", level.ToString(), "--autoplay", "--uncapped", "--frames", frames.ToString(),
            "--fixed-dt", "0.0166667", "--window", "540x960"], screen: "1024x1024x24", timeout: TimeSpan.FromMinutes(8));

        output.WriteLine($"level {level}: {run.Out}{run.Err}");
        Assert.Equal(0, run.Code);
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
        return new Picture(image.Width, image.Height, image.Data);
    }

    private static bool Plate(byte r, byte g, byte b) => r > 225 && g > 222 && b > 215;

    private static bool Dark(byte r, byte g, byte b) => Math.Max(r, Math.Max(g, b)) < 170;

    // The action buttons' blue, (0.12, 0.3, 0.6).
    private static bool Action(byte r, byte g, byte b) => Math.Abs(r - 31) < 30 && Math.Abs(g - 77) < 30 && Math.Abs(b - 153) < 30;

    [SkippableFact]
    public void RunEndsAndStickerStage_ShowTheirPlatesAndButtons()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        // Frames at which each stage is on screen with the built-in player at 60 Hz (long runs: on a loaded machine the
        // software renderer draws some ten frames a second).
        var shots = new (int Level, int Frames)[] { (GameLevels.OneBottleIndex, 1040), (GameLevels.FailureIndex, 1790), (GameLevels.AutoSprayIndex, 1470), (GameLevels.FullIndex, 1400) };
        var pictures = shots.AsParallel().Select(s => (s.Level, Picture: Shoot(s.Level, s.Frames))).ToDictionary(p => p.Level, p => p.Picture);

        foreach (int level in new[] { GameLevels.OneBottleIndex, GameLevels.FailureIndex })
        {
            var p = pictures[level];
            // The banner's plate spans the top band: mostly plate, with its text in it.
            Assert.True(p.Share(60, 60, 480, 100, Plate) > 0.55, $"level {level}: no banner plate");
            Assert.True(p.Share(60, 60, 480, 100, Dark) > 0.03, $"level {level}: no banner text");
        }

        Assert.True(pictures[GameLevels.FailureIndex].Share(40, 832, 500, 872, Action) > 0.5, "failure run: no Try again / Next");
        // Over the back wall, clear of the bodies at rest below.
        Assert.True(pictures[GameLevels.AutoSprayIndex].Share(40, 45, 500, 85, Action) > 0.5, "automatic run: no Watch again / Play");
        // The sticker counter's plate in the top right.
        Assert.True(pictures[GameLevels.FullIndex].Share(390, 45, 510, 75, Plate) > 0.5, "sticker stage: no counter");
    }
}
