using Highball.Content.Inventory;

namespace Highball.Content.Tests.Inventory;

public sealed class StickerTextureTests
{
    public static TheoryData<StickerDesign> Designs => new(Enum.GetValues<StickerDesign>());

    [Theory]
    [MemberData(nameof(Designs))]
    public void Picture_HasClearEdges_AnOpaqueMiddle_AndAWhiteBorder(StickerDesign design)
    {
        var tex = StickerTextures.Create(design, 64);
        for (int i = 0; i < 64; i++)
        {
            Assert.Equal(0f, tex.GetPixel(i, 0).A);
            Assert.Equal(0f, tex.GetPixel(i, 63).A);
            Assert.Equal(0f, tex.GetPixel(0, i).A);
            Assert.Equal(0f, tex.GetPixel(63, i).A);
        }

        Assert.Equal(1f, tex.GetPixel(32, 30).A);
        int white = 0, clear = 0;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                var c = tex.GetPixel(x, y);
                if (c.A == 0f) clear++;
                else if (c is { R: 1f, G: 1f, B: 1f, A: 1f }) white++;
            }
        }

        Assert.True(white > 40, $"{design}: {white} border pixels");
        Assert.True(clear > 64 * 4, $"{design}: {clear} clear pixels");
    }

    [Fact]
    public void Designs_AreDistinctPictures()
    {
        var textures = Enum.GetValues<StickerDesign>().Select(d => StickerTextures.Create(d, 32).Pixels.ToArray()).ToList();
        for (int i = 0; i < textures.Count; i++)
        {
            for (int j = i + 1; j < textures.Count; j++) Assert.False(textures[i].AsSpan().SequenceEqual(textures[j]), $"{i} and {j} are the same");
        }
    }
}
