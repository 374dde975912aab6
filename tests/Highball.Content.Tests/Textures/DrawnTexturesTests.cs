/*
 * Checks that textures drawn in code are handed out as separate copies with equal content. One
 * test counts the draws behind DrawnTextures.Get; the other makes real pictures twice and compares
 * their pixels before and after one is overwritten.
 */
using Highball.Content.Inventory;
using Highball.Content.Painting;
using Highball.Content.Textures;
using Highball.Engine.Rendering;

namespace Highball.Content.Tests.Textures;

public sealed class DrawnTexturesTests
{
    [Fact]
    public void EachCaller_GetsItsOwnAppliedCopy_DrawnOnce_AndWritingOneLeavesTheNextClean()
    {
        int draws = 0;
        // A new key per run means no earlier entry can answer for it, which would leave draws at
        // 0.
        string key = $"test {Guid.NewGuid()}";
        Texture2D Draw()
        {
            draws++;
            var t = new Texture2D(4, 2, "Drawn") { WrapMode = TextureWrapMode.Clamp, Bilinear = false };
            t.SetPixel(1, 1, new Engine.Core.Color(1f, 0f, 0f, 1f));
            return t;
        }

        var first = DrawnTextures.Get(key, Draw);
        // Cleared before the second request, so a write that reached the kept picture would lose
        // the red pixel at (1, 1).
        first.Fill(default);
        var second = DrawnTextures.Get(key, Draw);

        Assert.Equal(1, draws);
        Assert.NotSame(first, second);
        Assert.True(second.Version > 0, "a handed-out copy is applied");
        Assert.Equal((TextureWrapMode.Clamp, false, "Drawn"), (second.WrapMode, second.Bilinear, second.Name));
        Assert.Equal(new Engine.Core.Color(1f, 0f, 0f, 1f), second.GetPixel(1, 1));
    }

    public static TheoryData<string, Func<Texture2D>> Pictures => new()
    {
        { "sticker", () => StickerTextures.Create(StickerDesign.Heart, 32) },
        { "cleaner pattern", () => CleanerPatterns.Lerp2(64) },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void ContentPictures_AreTheSameEveryLoad_ButNeverShared(string what, Func<Texture2D> make)
    {
        var a = make();
        var b = make();
        Assert.NotSame(a, b);
        Assert.True(a.Pixels.SequenceEqual(b.Pixels), $"{what} differs between loads");
        // If the copies shared pixels, both would change here and still compare equal.
        a.Fill(default);
        Assert.False(a.Pixels.SequenceEqual(b.Pixels), $"{what} copies share their pixels");
    }
}
