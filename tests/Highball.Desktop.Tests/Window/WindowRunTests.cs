using System.Numerics;
using Highball.Content.Levels;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>Runs the built game in a child process under a virtual X screen and checks the pictures it saves.</summary>
public sealed class WindowRunTests(ShowcaseRuns runs, ITestOutputHelper output) : IClassFixture<ShowcaseRuns>
{
    private const string NoXvfb = "xvfb-run is not installed; the window tests need a virtual X screen.";

    private ShowcaseRuns.Shot Shot(string? disable = null)
    {
        Skip.If(ShowcaseRuns.Xvfb is null, NoXvfb);
        var shot = runs.Get(disable);
        output.WriteLine(shot.Log);
        Assert.Equal(0, shot.Code);
        return shot;
    }

    [SkippableFact]
    public void Showcase_SavesAPortraitScreenshotThatShowsTheScene_AndReportsItsFrameRate()
    {
        var shot = Shot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var colours = new HashSet<int>();
        for (int i = 0; i + 2 < shot.Rgb.Length; i += 3 * 97) colours.Add(shot.Rgb[i] << 16 | shot.Rgb[i + 1] << 8 | shot.Rgb[i + 2]);
        Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours: the picture is (nearly) flat");

        Assert.True(shot.Report.GetProperty("fps").GetDouble() > 0);
        Assert.Equal(0, shot.Report.GetProperty("errors").GetInt32());
        Assert.True(shot.Report.GetProperty("renderMs").GetProperty("p50").GetDouble() > 0);
    }

    [SkippableFact]
    public void Bloom_MakesTheHighlightsGlow()
    {
        double withBloom = Bright(Shot()), without = Bright(Shot("Bloom"));
        output.WriteLine($"bright pixels: {withBloom:P2} with bloom, {without:P2} without");
        Assert.True(withBloom > without * 1.2 + 0.001, $"bloom did not add glow: {withBloom:P2} vs {without:P2}");

        static double Bright(ShowcaseRuns.Shot s) => s.Region(0, 0, s.Width, s.Height).Count(p => p.R + p.G + p.B > 3 * 235) / (double)(s.Width * s.Height);
    }

    [SkippableFact]
    public void MirrorBall_ShowsAReflection_NotTheFlatFallback()
    {
        var (x, y, r) = OnScreen("Mirror Ball", 0.2f);
        var livePixels = Shot().Region(x - r / 2, y - r / 2, x + r / 2, y + r / 2).ToList();
        var flatPixels = Shot("MirrorMaterial").Region(x - r / 2, y - r / 2, x + r / 2, y + r / 2).ToList();
        double live = Spread(livePixels), flat = Spread(flatPixels);
        double difference = livePixels.Zip(flatPixels, (a, b) => (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B)) / 3.0).Average();
        output.WriteLine($"on the ball: brightness spread {live:0.0} live, {flat:0.0} without the cube map; mean difference {difference:0.0}");
        Assert.True(live > flat * 1.2, $"the reflection adds no detail: {live:0.0} vs {flat:0.0}");
        Assert.True(difference > 10, $"the reflection barely changes the ball: {difference:0.0}");

        static double Spread(IEnumerable<(int R, int G, int B)> pixels)
        {
            var l = pixels.Select(p => (p.R + p.G + p.B) / 3.0).ToList();
            double mean = l.Average();
            return Math.Sqrt(l.Average(v => (v - mean) * (v - mean)));
        }
    }

    [SkippableFact]
    public void Caption_IsDrawnOverTheScene_AsLightTextOnItsDarkPanel()
    {
        var shot = Shot();
        // The panel's centre and size in window pixels: the 1080 × 1920 logical screen is drawn at half size.
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        rt.LoadLevelNow(GameLevels.ShowcaseIndex);
        var panel = rt.CurrentScene.FindDeep("Caption Panel")!.Transform.Position;
        int cx = (int)(panel.X / 2), cy = (int)((1920 - panel.Y) / 2);
        var pixels = shot.Region(cx - 180, cy - 30, cx + 180, cy + 30).ToList();
        int dark = pixels.Count(p => p.R + p.G + p.B < 3 * 80), light = pixels.Count(p => p.R + p.G + p.B > 3 * 200);
        output.WriteLine($"caption: {dark} dark and {light} light pixels of {pixels.Count}");
        Assert.True(dark > pixels.Count / 3, "no dark panel under the caption");
        Assert.True(light > pixels.Count / 50, "no light text on the panel");
    }

    [Fact]
    public void WithoutADisplay_ExitsWithUsageCodeBeforeTouchingTheWindow()
    {
        var (code, _, stderr) = ShowcaseRuns.Run("dotnet", [ShowcaseRuns.App, "--level", GameLevels.ShowcaseIndex.ToString(), "--frames", "1"], display: "");

        Assert.Equal(2, code);
        Assert.Contains("No display", stderr);
    }

    // Where a showcase object appears in the 540 × 960 window, and its radius there, from the level's own camera.
    private static (int X, int Y, int Radius) OnScreen(string name, float radius)
    {
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        rt.LoadLevelNow(GameLevels.ShowcaseIndex);
        var scene = rt.CurrentScene;
        var camera = scene.MainCamera!;
        var p = scene.FindDeep(name)!.Transform.Position;
        var centre = camera.WorldToScreenPoint(p);
        var edge = camera.WorldToScreenPoint(p + camera.Transform.Right * radius);
        return ((int)(centre.X / 2), (int)((1920 - centre.Y) / 2), (int)(Vector2.Distance(new(centre.X, centre.Y), new(edge.X, edge.Y)) / 2));
    }
}
