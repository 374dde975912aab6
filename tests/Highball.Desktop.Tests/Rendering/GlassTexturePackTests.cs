using System.Numerics;
using Highball.Desktop.Rendering;
using Highball.Engine.Rendering;
using EngineMaterial = Highball.Engine.Rendering.Material;
using EngineTexture = Highball.Engine.Rendering.Texture2D;

namespace Highball.Desktop.Tests.Rendering;

public sealed class GlassTexturePackTests
{
    // Three texels: mask empty, half painted, fully painted.
    private static readonly byte[] MaskBytes = [0, 128, 255];

    private static EngineTexture Texels(params (byte R, byte G, byte B, byte A)[] texels)
    {
        var t = new EngineTexture(texels.Length, 1);
        for (int i = 0; i < texels.Length; i++) t.PixelWords[i] = (uint)(texels[i].R | texels[i].G << 8 | texels[i].B << 16 | texels[i].A << 24);
        t.Apply();
        return t;
    }

    private static EngineTexture Mask() => Texels([.. MaskBytes.Select(m => (m, (byte)0, (byte)0, m))]);

    private static EngineMaterial Glass(bool withMain2 = true, bool withBump = true)
    {
        var m = new EngineMaterial(ShaderLibrary.Glass);
        m.SetTexture(GlassTexturePack.MainTex, Texels((200, 100, 50, 40), (200, 100, 50, 40), (200, 100, 50, 40)));
        if (withMain2) m.SetTexture(GlassTexturePack.MainTex2, Texels((128, 255, 0, 255), (128, 255, 0, 255), (128, 255, 0, 255)));
        m.SetTexture(GlassTexturePack.LerpTex, Mask());
        // Offsets +1 / −1 in x and 0 / +0.5 in y for the two layers.
        if (withBump) m.SetTexture(GlassTexturePack.BumpMap, Texels((255, 128, 255, 255), (255, 128, 255, 255), (255, 128, 255, 255)));
        m.SetTexture(GlassTexturePack.BumpMap2, Texels((0, 191, 255, 255), (0, 191, 255, 255), (0, 191, 255, 255)));
        return m;
    }

    private static float Byte(EngineTexture t, int texel, int channel) => t.Pixels[texel * 4 + channel] / 255f;

    // What the five-sample shader computes from the same texels.
    private static Vector4 ExpectedColour(Vector4 main, Vector4 main2, float mask) => main * Vector4.Lerp(Vector4.One, main2, mask);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Colour_IsTheMainTextureTimesTheSecondWhereTheMaskIsPainted(bool withMain2)
    {
        var pack = new GlassTexturePack();
        Assert.True(pack.Update(Glass(withMain2), 0.5f, 0.25f));
        var main = new Vector4(200, 100, 50, 40) / 255f;
        var main2 = withMain2 ? new Vector4(128, 255, 0, 255) / 255f : Vector4.One;
        for (int i = 0; i < MaskBytes.Length; i++)
        {
            var expected = ExpectedColour(main, main2, MaskBytes[i] / 255f);
            for (int c = 0; c < 4; c++) Assert.Equal(expected[c], Byte(pack.Colour!, i, c), 1f / 255f);
        }
    }

    [Theory]
    [InlineData(true, 0.5f, 0.25f)]
    [InlineData(true, 0.2f, 1.5f)]
    [InlineData(false, 0.5f, 0.25f)]
    [InlineData(true, 0f, 0f)]
    public void Relief_DecodesToTheMaskMixedScaledOffsets_AndCarriesTheMask(bool withBump, float bump, float bump2)
    {
        var pack = new GlassTexturePack();
        Assert.True(pack.Update(Glass(withBump: withBump), bump, bump2));
        var first = withBump ? new Vector2(1f, 0f) * bump : Vector2.Zero;
        var second = new Vector2(-1f, 0.5f) * bump2;
        for (int i = 0; i < MaskBytes.Length; i++)
        {
            float mask = MaskBytes[i] / 255f;
            var expected = Vector2.Lerp(first, second, mask);
            float x = (Byte(pack.Relief!, i, 0) * 2f - 1f) * pack.ReliefScale, y = (Byte(pack.Relief!, i, 1) * 2f - 1f) * pack.ReliefScale;
            // One step of the 8-bit encoding over the range ±ReliefScale, plus the source maps' own rounding.
            float tolerance = 2f * pack.ReliefScale / 255f + 0.01f;
            Assert.Equal(expected.X, x, tolerance);
            Assert.Equal(expected.Y, y, tolerance);
            Assert.Equal(mask, Byte(pack.Relief!, i, 2), 1e-6f);
        }
    }

    public static TheoryData<string, Action<EngineMaterial>> Unpackable => new()
    {
        { "a texture is tiled differently", m => m.SetTextureScale(GlassTexturePack.LerpTex, new Vector2(2f, 1f)) },
        { "a texture is offset differently", m => m.SetTextureOffset(GlassTexturePack.MainTex2, new Vector2(0.5f, 0f)) },
        { "filters differ", m => ((EngineTexture)m.GetTexture(GlassTexturePack.MainTex)!).Bilinear = false },
        { "a render texture", m => m.SetTexture(GlassTexturePack.MainTex, new RenderTexture(3, 1)) },
    };

    [Theory]
    [MemberData(nameof(Unpackable))]
    public void Update_Refuses_WhenTheTexturesCannotShareOnePair(string why, Action<EngineMaterial> spoil)
    {
        var m = Glass();
        spoil(m);
        var pack = new GlassTexturePack();
        Assert.False(pack.Update(m, 0.5f, 0.5f), why);
        Assert.Null(pack.Colour);
    }

    [Fact]
    public void SharedScaleAndOffset_IsKept_AndAMaterialWithoutTexturesPacksTheFallbacks()
    {
        var m = Glass();
        foreach (var name in new[] { GlassTexturePack.MainTex, GlassTexturePack.MainTex2, GlassTexturePack.LerpTex, GlassTexturePack.BumpMap, GlassTexturePack.BumpMap2 })
        {
            m.SetTextureScale(name, new Vector2(2f, 3f));
            m.SetTextureOffset(name, new Vector2(0.25f, 0f));
        }

        var pack = new GlassTexturePack();
        Assert.True(pack.Update(m, 1f, 1f));
        Assert.Equal(new Vector4(2f, 3f, 0.25f, 0f), pack.ScaleOffset);

        var bare = new GlassTexturePack();
        Assert.True(bare.Update(new EngineMaterial(ShaderLibrary.Glass), 1f, 1f));
        Assert.Equal([255, 255, 255, 255], bare.Colour!.Pixels.ToArray());
        Assert.Equal(0, bare.Relief!.Pixels[2]);
    }

    [Fact]
    public void Repacks_OnlyWhatAChangedInputFeeds()
    {
        var m = Glass();
        var pack = new GlassTexturePack();
        pack.Update(m, 0.5f, 0.5f);
        int colour = pack.Colour!.Version, relief = pack.Relief!.Version;

        pack.Update(m, 0.5f, 0.5f);
        Assert.Equal((colour, relief), (pack.Colour.Version, pack.Relief.Version));

        // A stroke in the mask feeds both; a new multiplication only the relief; a painted colour only the colour.
        var mask = (EngineTexture)m.GetTexture(GlassTexturePack.LerpTex)!;
        mask.Pixels[0] = 255;
        mask.Apply();
        pack.Update(m, 0.5f, 0.5f);
        Assert.Equal((colour + 1, relief + 1), (pack.Colour.Version, pack.Relief.Version));
        Assert.Equal(1f, Byte(pack.Relief, 0, 2));

        pack.Update(m, 0.5f, 0.8f);
        Assert.Equal((colour + 1, relief + 2), (pack.Colour.Version, pack.Relief.Version));

        m.SetTexture(GlassTexturePack.MainTex, Texels((1, 2, 3, 4), (1, 2, 3, 4), (1, 2, 3, 4)));
        pack.Update(m, 0.5f, 0.8f);
        Assert.Equal((colour + 2, relief + 2), (pack.Colour.Version, pack.Relief.Version));
    }

    [Fact]
    public void ChangedSince_SaysWhereAStrokeLanded_AndEverythingPastWhatItRemembers()
    {
        // A 128 × 64 glass: two texels a column cell.
        var m = new EngineMaterial(ShaderLibrary.Glass);
        var mask = new EngineTexture(128, 64);
        m.SetTexture(GlassTexturePack.LerpTex, mask);
        m.SetTexture(GlassTexturePack.MainTex, new EngineTexture(128, 64));
        var pack = new GlassTexturePack();
        pack.Update(m, 0.5f, 0.5f);
        int start = pack.Revision;
        pack.Update(m, 0.5f, 0.5f);
        Assert.Equal(start, pack.Revision);
        Assert.True(pack.ChangedSince(start).IsEmpty);

        // Strokes at texels (10, 5) and (100, 40): rows 5 to 40, column cells 5 and 50 only.
        mask.PixelWords[5 * 128 + 10] = 0xFFFFFFFFu;
        mask.PixelWords[40 * 128 + 100] = 0xFFFFFFFFu;
        mask.Apply();
        pack.Update(m, 0.5f, 0.5f);
        Assert.Equal(new TexelRegion(5, 41, (1UL << 5) | (1UL << 50)), pack.ChangedSince(start));
        Assert.True(pack.ChangedSince(pack.Revision).IsEmpty);

        // Further back than the pack remembers: everything.
        for (int i = 0; i < 40; i++)
        {
            mask.PixelWords[i] ^= 0xFFu;
            mask.Apply();
            pack.Update(m, 0.5f, 0.5f);
        }

        Assert.Equal(TexelRegion.All(64), pack.ChangedSince(start));
    }

    // A 12 × 12 paint over a 6 × 6 grain and a 6 × 6 mask (the mask after a stage change): the smaller two are
    // resampled, so an edit in one of their rows reaches several packed rows.
    public static TheoryData<string, Action<EngineMaterial>> Edits => new()
    {
        { "a mask stroke in one row", m => Paint(m, GlassTexturePack.LerpTex, (3, 2, 0xFFFFFFFFu)) },
        { "mask strokes in the first and last rows", m => Paint(m, GlassTexturePack.LerpTex, (0, 0, 0xFF0000FFu), (5, 5, 0xFF000080u)) },
        { "a colour stroke in one row", m => Paint(m, GlassTexturePack.MainTex, (4, 7, 0xFF00FF00u)) },
        {
            "colour and relief in different rows", m =>
            {
                Paint(m, GlassTexturePack.MainTex, (1, 1, 0xFF00FF00u));
                Paint(m, GlassTexturePack.BumpMap2, (2, 9, 0xFFFF0000u));
            }
        },
        { "the grain repainted in a middle row", m => Paint(m, GlassTexturePack.MainTex2, (2, 3, 0xFF000000u)) },
        { "the mask replaced", m => m.SetTexture(GlassTexturePack.LerpTex, Filled(6, 6, 0xFF808080u)) },
        { "the mask replaced by a full-size one", m => m.SetTexture(GlassTexturePack.LerpTex, Filled(12, 12, 0xFF808080u)) },
        { "the relief map removed", m => m.SetTexture(GlassTexturePack.BumpMap, null) },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AfterAnEdit_ThePackEqualsOneBuiltFromScratch(string edit, Action<EngineMaterial> apply)
    {
        var m = new EngineMaterial(ShaderLibrary.Glass);
        m.SetTexture(GlassTexturePack.MainTex, Filled(12, 12, 0xC0406080u));
        m.SetTexture(GlassTexturePack.MainTex2, Filled(6, 6, 0xFFE0E0E0u));
        m.SetTexture(GlassTexturePack.LerpTex, Filled(6, 6, 0x00000000u));
        m.SetTexture(GlassTexturePack.BumpMap, Filled(12, 12, 0xFFFF60A0u));
        m.SetTexture(GlassTexturePack.BumpMap2, Filled(12, 12, 0xFF8080FFu));
        var pack = new GlassTexturePack();
        pack.Update(m, 0.3f, 0.6f);

        apply(m);
        pack.Update(m, 0.3f, 0.6f);
        var fresh = new GlassTexturePack();
        fresh.Update(m, 0.3f, 0.6f);
        Assert.True(fresh.Colour!.Pixels.SequenceEqual(pack.Colour!.Pixels), edit);
        Assert.True(fresh.Relief!.Pixels.SequenceEqual(pack.Relief!.Pixels), edit);
    }

    private static void Paint(EngineMaterial m, string name, params (int X, int Y, uint Word)[] texels)
    {
        var t = (EngineTexture)m.GetTexture(name)!;
        foreach (var (x, y, word) in texels) t.PixelWords[y * t.Width + x] = word;
        t.Apply();
    }

    private static EngineTexture Filled(int width, int height, uint word)
    {
        var t = new EngineTexture(width, height);
        t.PixelWords.Fill(word);
        t.Apply();
        return t;
    }

    // Large enough to be packed in bands on several threads: every row of every band must come out as one texel
    // alone would (a band left out, doubled or shifted shows as a wrong row).
    [Fact]
    public void ALargePack_IsTheSameTexelByTexel_AsTheFormulaSays()
    {
        const int w = 512, h = 256;
        var main = Varied(w, h, 1);
        var main2 = Varied(w, h, 2);
        // Half the size: resampled across the same bands.
        var mask = Varied(w / 2, h / 2, 3);
        var m = new EngineMaterial(ShaderLibrary.Glass);
        m.SetTexture(GlassTexturePack.MainTex, main);
        m.SetTexture(GlassTexturePack.MainTex2, main2);
        m.SetTexture(GlassTexturePack.LerpTex, mask);
        var pack = new GlassTexturePack();
        Assert.True(pack.Update(m, 1f, 1f));
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float k = mask.GetPixelBilinear((x + 0.5f) / w, (y + 0.5f) / h).R;
                Assert.Equal(k, Byte(pack.Relief!, i, 2), 1.01f / 255f);
                var c = main.GetPixel(x, y);
                var c2 = main2.GetPixel(x, y);
                var expected = ExpectedColour(new Vector4(c.R, c.G, c.B, c.A), new Vector4(c2.R, c2.G, c2.B, c2.A), Byte(pack.Relief!, i, 2));
                Assert.Equal(expected.X, Byte(pack.Colour!, i, 0), 1.01f / 255f);
                Assert.Equal(expected.W, Byte(pack.Colour!, i, 3), 1.01f / 255f);
            }
        }
    }

    // Bytes that differ from texel to texel and row to row.
    private static EngineTexture Varied(int width, int height, uint seed)
    {
        var t = new EngineTexture(width, height);
        var words = t.PixelWords;
        for (int i = 0; i < words.Length; i++) words[i] = (uint)(i * 2654435761u + seed * 40503u) ^ (uint)(i / width * 97);
        t.Apply();
        return t;
    }

    [Fact]
    public void ThePackTakesTheMasksWrapMode_AndFollowsANewSize()
    {
        var m = Glass();
        ((EngineTexture)m.GetTexture(GlassTexturePack.LerpTex)!).WrapMode = TextureWrapMode.Clamp;
        var pack = new GlassTexturePack();
        pack.Update(m, 1f, 1f);
        Assert.Equal(TextureWrapMode.Clamp, pack.Colour!.WrapMode);
        Assert.Equal(TextureWrapMode.Clamp, pack.Relief!.WrapMode);

        var bigger = new EngineMaterial(ShaderLibrary.Glass);
        bigger.SetTexture(GlassTexturePack.LerpTex, new EngineTexture(8, 2));
        pack.Update(bigger, 1f, 1f);
        Assert.Equal((8, 2), (pack.Colour.Width, pack.Colour.Height));
    }

    [Fact]
    public void ASmallerTexture_IsReadBilinearlyAtThePackedTexelCentres()
    {
        // A 6-texel mask over a 2-texel colour ramp (clamped): the packed colour is what the sampler would have read
        // from the ramp at each of the six texel centres.
        var m = new EngineMaterial(ShaderLibrary.Glass);
        var ramp = Texels((0, 0, 0, 255), (240, 120, 60, 255));
        ramp.WrapMode = TextureWrapMode.Clamp;
        m.SetTexture(GlassTexturePack.MainTex, ramp);
        m.SetTexture(GlassTexturePack.LerpTex, new EngineTexture(6, 1));
        var pack = new GlassTexturePack();
        Assert.True(pack.Update(m, 1f, 1f));
        Assert.Equal((6, 1), (pack.Colour!.Width, pack.Colour.Height));
        for (int x = 0; x < 6; x++)
        {
            var expected = ramp.GetPixelBilinear((x + 0.5f) / 6f, 0.5f);
            Assert.Equal(expected.R, Byte(pack.Colour, x, 0), 1f / 255f);
            Assert.Equal(expected.G, Byte(pack.Colour, x, 1), 1f / 255f);
        }

        Assert.True(Byte(pack.Colour, 0, 0) < Byte(pack.Colour, 3, 0) && Byte(pack.Colour, 3, 0) < Byte(pack.Colour, 5, 0));

        // The resampled copy follows its source.
        ramp.PixelWords[0] = 0xFFFFFFFFu;
        ramp.Apply();
        pack.Update(m, 1f, 1f);
        Assert.Equal(1f, Byte(pack.Colour, 0, 0));
    }

    [Fact]
    public void WithDefine_GoesAfterTheVersionLine_AndASourceWithoutOneIsRefused()
    {
        Assert.Equal("#version 330\n#define GLASS_PACKED\nvoid main() {}\n", ShaderLibrary.WithDefine("#version 330\nvoid main() {}\n", "GLASS_PACKED"));
        Assert.Throws<ArgumentException>(() => ShaderLibrary.WithDefine("void main() {}\n", "X"));
    }
}
