using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Engine.Tests.Rendering;

public class TextureGeneratorTests
{
    [Fact]
    public void Patterns_PutTheirColoursWhereDocumented()
    {
        var vg = TextureGenerator.VerticalGradient(3, 5, Color.Black, Color.White);
        var hg = TextureGenerator.HorizontalGradient(5, 3, Color.Red, Color.Blue);
        var checker = TextureGenerator.Checker(8, 8, 2, Color.White, Color.Black);
        var stripes = TextureGenerator.Stripes(6, 4, 3, Color.Red, Color.Green, horizontal: true);
        var dots = TextureGenerator.Dots(8, 8, 4, 1f, Color.White, Color.Black);

        Assert.Equal((Color.Black, Color.White), (vg.GetPixel(2, 0), vg.GetPixel(0, 4)));
        Assert.Equal(128f / 255f, vg.GetPixel(1, 2).R);
        Assert.Equal((Color.Red, Color.Blue), (hg.GetPixel(0, 2), hg.GetPixel(4, 0)));
        Assert.Equal([Color.White, Color.White, Color.Black, Color.Black], new[] { checker.GetPixel(0, 0), checker.GetPixel(1, 1), checker.GetPixel(2, 0), checker.GetPixel(0, 3) });
        Assert.Equal([Color.Red, Color.Red, Color.Green, Color.Green], new[] { stripes.GetPixel(5, 0), stripes.GetPixel(0, 2), stripes.GetPixel(0, 3), stripes.GetPixel(4, 3) });
        Assert.Equal([Color.White, Color.Black, Color.White], new[] { dots.GetPixel(2, 2), dots.GetPixel(0, 0), dots.GetPixel(6, 5) });
        Assert.All(new[] { vg, hg, checker, stripes, dots }, t => Assert.True(t.Version > 0));
    }

    [Fact]
    public void ValueNoise_IsDeterministicPerSeed_SmoothAndInRange()
    {
        var a = TextureGenerator.ValueNoise(32, 32, 8, seed: 7);
        var b = TextureGenerator.ValueNoise(32, 32, 8, seed: 7);
        var c = TextureGenerator.ValueNoise(32, 32, 8, seed: 8);

        Assert.Equal(a.Pixels.ToArray(), b.Pixels.ToArray());
        Assert.NotEqual(a.Pixels.ToArray(), c.Pixels.ToArray());
        float min = 1f, max = 0f, step = 0f;
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                float v = a.GetPixel(x, y).R;
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
                step = MathF.Max(step, MathF.Abs(v - a.GetPixel(x + 1, y).R)); // wraps: the lattice tiles
            }
        }

        Assert.True(max - min > 0.3f, "noise is nearly flat");
        Assert.True(step < 0.35f, $"neighbouring pixels jump by {step}");
    }

    [Fact]
    public void NormalMap_IsFlatForFlatHeight_AndLeansAwayFromRisingGround()
    {
        var flat = TextureGenerator.NormalMapFromHeight(TextureGenerator.Solid(4, 4, Color.Gray));
        var ramp = new Texture2D(8, 4) { WrapMode = TextureWrapMode.Clamp };
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 4; y++) ramp.SetPixel(x, y, new Color(x / 8f, x / 8f, x / 8f));
        }

        var leaning = TextureGenerator.NormalMapFromHeight(ramp, strength: 4f);

        Assert.Equal(new byte[] { 128, 128, 255, 255 }, flat.Pixels[..4].ToArray());
        var n = leaning.GetPixel(4, 2);
        Assert.True(n.R < 0.45f, $"normal x {n.R} should lean to -x");
        Assert.Equal(128f / 255f, n.G);
    }
}
