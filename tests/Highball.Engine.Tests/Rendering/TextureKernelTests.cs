using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Engine.Tests.Rendering;

public class TextureKernelTests
{
    public static TheoryData<float, byte> Rounding => new()
    {
        { -0.5f, 0 },
        { float.NaN, 0 },
        { float.NegativeInfinity, 0 },
        { 0f, 0 },
        { 1f / 255f, 1 },
        { 2.49f / 255f, 2 },
        { 2.51f / 255f, 3 },
        { 0.5f, 128 },
        { 254.4f / 255f, 254 },
        { 1f, 255 },
        { 1.7f, 255 },
        { float.PositiveInfinity, 255 },
    };

    [Theory]
    [MemberData(nameof(Rounding))]
    public void SetPixel_ClampsAndRoundsEachChannel_ReadDividesBy255(float value, byte expected)
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(1, 1, new Color(value, value, value, value));

        Assert.Equal(new[] { expected, expected, expected, expected }, t.Pixels.Slice(12, 4).ToArray());
        Assert.Equal(expected / 255f, t.GetPixel(1, 1).G);
        // the kernels pack colours the same way
        Assert.Equal(expected, (byte)(Texture2D.Pack(new Color(0, value, 0, 0)) >> 8));
    }

    private static Texture2D Rows(int width, int height, TextureWrapMode mode, int firstTag)
    {
        var t = new Texture2D(width, height) { WrapMode = mode };
        for (int y = 0; y < height; y++) t.FillRow(y, 0, width, Color.FromBytes((byte)(firstTag + y), 0, 0, 255));
        return t;
    }

    private static int[] RowTags(Texture2D t) => Enumerable.Range(0, t.Height).Select(y => (int)t.Pixels[y * t.Width * 4]).ToArray();

    // Source rows 6, 7, 0, 1 (tags 16, 17, 10, 11) run off the bottom and wrap by the source's repeat mode; the
    // destination rows 6..9 wrap by the destination's mode.
    public static TheoryData<TextureWrapMode, int[]> BandCases => new()
    {
        { TextureWrapMode.Repeat, [10, 11, 2, 3, 4, 5, 16, 17] },
        { TextureWrapMode.Clamp, [0, 1, 2, 3, 4, 5, 16, 11] }, // rows 7, 7, 7: the last written wins
    };

    [Theory]
    [MemberData(nameof(BandCases))]
    public void CopyRows_BandPastTheEdge_WrapsRowsLikePixelAccess(TextureWrapMode destinationMode, int[] expectedTags)
    {
        var src = Rows(3, 8, TextureWrapMode.Repeat, 10);
        var dst = Rows(3, 8, destinationMode, 0);

        dst.CopyRows(src, 6, 6, 4);

        Assert.Equal(expectedTags, RowTags(dst));
    }

    [Fact]
    public void CopyRows_WithinOneTexture_ActsOnTheRowsAsTheyWereBefore()
    {
        var t = Rows(2, 6, TextureWrapMode.Clamp, 0);

        t.CopyRows(t, 0, 1, 3);

        Assert.Equal(new[] { 0, 0, 1, 2, 4, 5 }, RowTags(t));
    }

    [Fact]
    public void CopyRows_OfDifferentWidths_Throws()
    {
        var ex = Assert.Throws<ArgumentException>(() => new Texture2D(4, 4).CopyRows(new Texture2D(5, 4), 0, 0, 1));
        Assert.Contains("5-wide", ex.Message);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 128)]
    [InlineData(0.25f, 64)]
    [InlineData(1f, 255)]
    [InlineData(3f, 255)]
    public void BlendRow_MovesTowardsTheColourByTheAmount(float amount, int expected)
    {
        var t = new Texture2D(8, 2);
        t.Fill(Color.Black);

        t.BlendRow(1, 2, 4, Color.White, amount);

        for (int x = 0; x < 8; x++)
        {
            int want = x is >= 2 and < 6 ? expected : 0;
            Assert.InRange(t.GetPixel(x, 1).R * 255f, want - 1, want + 1);
            Assert.Equal(0f, t.GetPixel(x, 0).R);
            Assert.Equal(1f, t.GetPixel(x, 1).A); // alpha blends too: black and white are both opaque
        }
    }

    // The contiguous path is vectorised, the wrapped path goes pixel by pixel: both must give the same bytes.
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.77f)]
    [InlineData(0.002f)]
    public void BlendRow_WholeRow_MatchesPixelByPixel(float amount)
    {
        var whole = new Texture2D(37, 1);
        new Random(11).NextBytes(whole.Pixels);
        var single = whole.Clone();
        var paint = new Color(0.9f, 0.1f, 0.6f, 0.4f);

        whole.BlendRow(0, 0, 37, paint, amount);
        for (int x = 0; x < 37; x++) single.BlendRow(0, x + 37, 1, paint, amount); // offset by a width: the wrapped path

        Assert.Equal(single.Pixels.ToArray(), whole.Pixels.ToArray());
    }

    [Theory]
    [InlineData(TextureWrapMode.Repeat, new[] { 1, 1, 0, 0, 0, 1 })]
    [InlineData(TextureWrapMode.Clamp, new[] { 0, 0, 0, 0, 0, 1 })]
    public void BlendRow_PastTheRightEdge_Wraps(TextureWrapMode mode, int[] written)
    {
        var t = new Texture2D(6, 1) { WrapMode = mode };

        t.BlendRow(0, 5, 3, Color.White, 1f);

        Assert.Equal(written, Enumerable.Range(0, 6).Select(x => t.GetPixel(x, 0).R > 0.5f ? 1 : 0).ToArray());
    }

    // The fast row-span disc must match the per-pixel rule: a pixel is covered when its centre is within the radius.
    [Theory]
    [InlineData(4f, 4f, 2f)]
    [InlineData(3.3f, 4.7f, 2.6f)]
    [InlineData(8f, 8f, 0.5f)]
    [InlineData(7.9f, 2.1f, 5f)]
    public void FillDisc_CoversExactlyThePixelsWhoseCentreIsInside(float cx, float cy, float r)
    {
        var t = new Texture2D(16, 16) { WrapMode = TextureWrapMode.Clamp };

        t.FillDisc(cx, cy, r, Color.Red);

        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                bool inside = dx * dx + dy * dy <= r * r;
                Assert.True(inside == (t.GetPixel(x, y).R == 1f), $"pixel ({x}, {y}) inside={inside}");
            }
        }
    }

    [Fact]
    public void FillDisc_AtACorner_RepeatWrapsToTheOtherCorners_ClampPilesOnTheEdges()
    {
        var repeat = new Texture2D(8, 8) { WrapMode = TextureWrapMode.Repeat };
        var clamp = new Texture2D(8, 8) { WrapMode = TextureWrapMode.Clamp };

        repeat.FillDisc(0f, 0f, 1f, Color.White);
        clamp.FillDisc(0f, 0f, 1f, Color.White);

        foreach (var (x, y) in new[] { (0, 0), (7, 0), (0, 7), (7, 7) }) Assert.Equal(Color.White, repeat.GetPixel(x, y));
        Assert.Equal(4, Count(repeat));
        Assert.Equal(Color.White, clamp.GetPixel(0, 0));
        Assert.Equal(1, Count(clamp));

        static int Count(Texture2D t) => Enumerable.Range(0, 64).Count(i => t.GetPixel(i % 8, i / 8).A > 0f);
    }

    [Fact]
    public void FillDisc_WithPartialAmount_Blends()
    {
        var t = new Texture2D(8, 8);
        t.Fill(Color.Black);

        t.FillDisc(4f, 4f, 2f, Color.White, 0.5f);

        Assert.InRange(t.GetPixel(4, 4).R, 127f / 255f, 129f / 255f);
        Assert.Equal(0f, t.GetPixel(0, 0).R);
    }

    [Fact]
    public void Png_RoundTripsPixels_AndStoresTheLastRowAtTheTopOfTheImage()
    {
        var t = new Texture2D(5, 3);
        var random = new Random(3);
        random.NextBytes(t.Pixels);
        t.SetPixel(0, 2, new Color(1f, 0f, 0f, 1f)); // top-left in image terms

        var png = t.EncodePng();
        var back = Texture2D.LoadPng(png);
        var raw = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((5, 3), (back.Width, back.Height));
        Assert.Equal(t.Pixels.ToArray(), back.Pixels.ToArray());
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, raw.Data[..4]);
    }
}
