using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Game.Painting;

namespace Highball.Game.Tests.Painting;

public class LayerShiftTests
{
    // Distinct values per layer and source, so a shift that reads the wrong one shows.
    private static Color Col(int layer, int i) => new(layer * 0.1f, i * 0.05f, 0.5f, 1f);

    private static float Flt(int layer, int i) => layer * 100 + i;

    private static (ReTexture P, Material M, Material Next) Fixture(PaintFixture f, bool nextHasBump = true)
    {
        var target = f.Target(Vector3.Zero, mainWidth: 64, mainHeight: 32, maskSize: 48);
        var p = target.GetComponent<ReTexture>()!;
        var next = new Material("Highball/PaintableGlass");
        p.material2 = next;
        f.Frames();
        var m = p.material!;
        for (int i = 0; i < ReTexture.ColorPairs.Length; i++)
        {
            m.SetColor(ReTexture.ColorPairs[i], Col(1, i));
            m.SetColor(ReTexture.ColorPairs[i] + "2", Col(2, i));
            next.SetColor(ReTexture.ColorPairs[i], Col(8, i));
            next.SetColor(ReTexture.ColorPairs[i] + "2", Col(3, i));
        }

        for (int i = 0; i < ReTexture.FloatPairs.Length; i++)
        {
            m.SetFloat(ReTexture.FloatPairs[i], Flt(1, i));
            m.SetFloat(ReTexture.FloatPairs[i] + "2", Flt(2, i));
            next.SetFloat(ReTexture.FloatPairs[i], Flt(8, i));
            next.SetFloat(ReTexture.FloatPairs[i] + "2", Flt(3, i));
        }

        m.SetTexture("_BumpMap", TextureGenerator.Solid(8, 8, Color.White, "bump1"));
        m.SetTextureScale("_BumpMap", new Vector2(3f, 2f));
        m.SetTextureOffset("_BumpMap", new Vector2(0.25f, 0.5f));
        m.SetTexture("_BumpMap2", TextureGenerator.Solid(8, 8, new Color(0.5f, 0.5f, 1f, 1f), "bump2"));
        if (nextHasBump) next.SetTexture("_BumpMap2", TextureGenerator.Checker(16, 16, 4, Color.White, Color.Black, "bump3"));
        return (p, m, next);
    }

    [Fact]
    public void Shift_MovesSecondToBase_LoadsSecondFromNext_ClearsTheMask_AndSnapshots()
    {
        using var f = new PaintFixture();
        var (p, m, next) = Fixture(f);
        var oldBump2 = m.GetTexture("_BumpMap2");
        var main = (Texture2D)m.GetTexture("_MainTex")!;
        main.SetPixel(5, 7, new Color(0.2f, 0.9f, 0.1f, 1f));

        p.TextureDown();

        for (int i = 0; i < ReTexture.ColorPairs.Length; i++)
        {
            Assert.Equal(Col(2, i), m.GetColor(ReTexture.ColorPairs[i]));
            Assert.Equal(Col(3, i), m.GetColor(ReTexture.ColorPairs[i] + "2"));
        }

        for (int i = 0; i < ReTexture.FloatPairs.Length; i++)
        {
            Assert.Equal(Flt(2, i), m.GetFloat(ReTexture.FloatPairs[i]));
            Assert.Equal(Flt(3, i), m.GetFloat(ReTexture.FloatPairs[i] + "2"));
        }

        Assert.Same(oldBump2, m.GetTexture("_BumpMap"));
        Assert.Equal(Vector2.One, m.GetTextureScale("_BumpMap"));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.GetTextureOffset("_BumpMap"));

        var nextBump = (Texture2D)next.GetTexture("_BumpMap2")!;
        var bump2 = (Texture2D)m.GetTexture("_BumpMap2")!;
        Assert.NotSame(nextBump, bump2);
        Assert.Equal(TextureWrapMode.Clamp, bump2.WrapMode);
        Assert.Equal(nextBump.PixelWords.ToArray(), bump2.PixelWords.ToArray());

        var mask = (Texture2D)m.GetTexture("_LerpTex")!;
        Assert.Equal((256, 256, TextureWrapMode.Clamp), (mask.Width, mask.Height, mask.WrapMode));
        Assert.All(mask.PixelWords.ToArray(), w => Assert.Equal(0u, w));

        Assert.Same(main, m.GetTexture("_MainTex"));
        Assert.Equal(main.PixelWords.ToArray(), p.memberTexture2D!.PixelWords.ToArray());
        Assert.Equal(Col(8, 0), next.GetColor(ReTexture.ColorPairs[0]));
    }

    [Fact]
    public void Shift_WithoutANextNormalMap_LeavesBothNormalMapsOnOneTexture()
    {
        using var f = new PaintFixture();
        var (p, m, _) = Fixture(f, nextHasBump: false);
        var oldBump2 = m.GetTexture("_BumpMap2");

        p.TextureDown();

        Assert.Same(oldBump2, m.GetTexture("_BumpMap"));
        Assert.Same(oldBump2, m.GetTexture("_BumpMap2"));
    }

    [Fact]
    public void TwoShifts_LeaveBaseAndSecondBothAtTheNextStagesSecondLayer()
    {
        using var f = new PaintFixture();
        var (p, m, _) = Fixture(f);
        p.TextureDown();
        m.SetTextureScale("_BumpMap", new Vector2(4f, 4f));
        p.TextureDown();

        for (int i = 0; i < ReTexture.ColorPairs.Length; i++)
        {
            Assert.Equal(Col(3, i), m.GetColor(ReTexture.ColorPairs[i]));
            Assert.Equal(Col(3, i), m.GetColor(ReTexture.ColorPairs[i] + "2"));
        }

        for (int i = 0; i < ReTexture.FloatPairs.Length; i++)
        {
            Assert.Equal(Flt(3, i), m.GetFloat(ReTexture.FloatPairs[i]));
            Assert.Equal(Flt(3, i), m.GetFloat(ReTexture.FloatPairs[i] + "2"));
        }

        Assert.Equal(Vector2.One, m.GetTextureScale("_BumpMap"));
        Assert.NotSame(m.GetTexture("_BumpMap"), m.GetTexture("_BumpMap2"));
    }
}
