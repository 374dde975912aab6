using Highball.Content.Glass;
using Highball.Content.Levels;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Game.Painting;

namespace Highball.Content.Tests.Levels;

public class PaintTestLevelTests
{
    [Fact]
    public void Bottles_SprayTheGlass_InEveryColour_WithinFiveSeconds()
    {
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        var scene = rt.LoadLevelNow(GameLevels.PaintTestIndex);
        rt.Frames(300, 1 / 60f);

        var glass = scene.Find(GlassFactory.Name)!;
        var material = glass.GetComponent<ReTexture>()!.material!;
        var main = (Texture2D)material.GetTexture("_MainTex")!;
        var mask = (Texture2D)material.GetTexture("_LerpTex")!;
        int masked = 0;
        foreach (uint w in mask.PixelWords) if (w == 0xFFFFFFFFu) masked++;
        Assert.True(masked > 2000, $"only {masked} mask pixels painted");

        var seen = new HashSet<uint>();
        foreach (uint w in main.PixelWords) seen.Add(w);
        foreach (var c in Highball.Content.Painting.SprayBottleFactory.Colors) Assert.Contains(Texture2D.Pack(c), seen);
        Assert.Equal(0, rt.Log.ExceptionCount);
        Assert.DoesNotContain(rt.Log.Lines, l => l.Contains("mesh", StringComparison.OrdinalIgnoreCase));
    }
}
