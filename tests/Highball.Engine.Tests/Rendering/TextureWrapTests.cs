using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Engine.Tests.Rendering;

public class TextureWrapTests
{
    private const int W = 4, H = 5;
    private const int Far = 1_000_001;

    // (mode, x, expected column, y, expected row) on a 4 x 5 texture: at -1, the size, twice the size and far outside.
    public static TheoryData<TextureWrapMode, int, int, int, int> Cases()
    {
        var data = new TheoryData<TextureWrapMode, int, int, int, int>
        {
            { TextureWrapMode.Repeat, -1, 3, -1, 4 },
            { TextureWrapMode.Repeat, W, 0, H, 0 },
            { TextureWrapMode.Repeat, 2 * W, 0, 2 * H, 0 },
            { TextureWrapMode.Repeat, 2 * W + 1, 1, 2 * H + 3, 3 },
            { TextureWrapMode.Repeat, Far, 1, Far, 1 },
            { TextureWrapMode.Repeat, -Far, 3, -Far, 4 },
            { TextureWrapMode.Repeat, int.MinValue, 0, int.MinValue, 2 },
            { TextureWrapMode.Repeat, int.MaxValue, 3, int.MaxValue, 2 },
        };
        foreach (var mode in new[] { TextureWrapMode.Clamp, TextureWrapMode.Mirror, TextureWrapMode.MirrorOnce })
        {
            data.Add(mode, -1, 0, -1, 0);
            data.Add(mode, W, W - 1, H, H - 1);
            data.Add(mode, 2 * W, W - 1, 2 * H, H - 1);
            data.Add(mode, Far, W - 1, Far, H - 1);
            data.Add(mode, -Far, 0, -Far, 0);
            data.Add(mode, int.MinValue, 0, int.MaxValue, H - 1);
        }

        return data;
    }

    private static Texture2D Numbered(TextureWrapMode mode)
    {
        var t = new Texture2D(W, H) { WrapMode = mode };
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++) t.SetPixel(x, y, Color.FromBytes((byte)x, (byte)y, 7, 255));
        }

        return t;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Read_OutsideTexture_ReturnsPixelTheModeSelects(TextureWrapMode mode, int x, int ex, int y, int ey)
    {
        var t = Numbered(mode);

        Assert.Equal(Color.FromBytes((byte)ex, (byte)ey, 7, 255), t.GetPixel(x, y));
        Assert.Equal(Color.FromBytes((byte)ex, 1, 7, 255), t.GetPixel(x, 1));
        Assert.Equal(Color.FromBytes(2, (byte)ey, 7, 255), t.GetPixel(2, y));
        Assert.Equal(ey, t.Row(y)[1]); // green byte of the row's first pixel is its row number
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Write_OutsideTexture_LandsOnThatPixelOnly(TextureWrapMode mode, int x, int ex, int y, int ey)
    {
        var t = Numbered(mode);
        var before = t.Pixels.ToArray();

        t.SetPixel(x, y, Color.White);

        var after = t.Pixels.ToArray();
        for (int i = 0; i < after.Length; i += 4)
        {
            int px = i / 4 % W, py = i / 4 / W;
            bool target = px == ex && py == ey;
            Assert.Equal(target ? new byte[] { 255, 255, 255, 255 } : before[i..(i + 4)], after[i..(i + 4)]);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(-3, 4)]
    [InlineData(4, 8193)]
    public void Create_WithSizeOutOfRange_Throws(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(width, height));
    }
}
