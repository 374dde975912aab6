/*
 * Checks that TextureContentStamps.Of ties its stamp to a texture's applied pixels and not to how
 * often Apply was called. One test compares stamps from before and after an edit and an Apply; the
 * other reads the Hashes counter to show when pixels are hashed again.
 */
using Highball.Desktop.Rendering;
using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Desktop.Tests.Rendering;

public sealed class TextureContentStampsTests
{
    public static TheoryData<string, bool> Changes => new()
    {
        // A brush that deposits nothing still applies: the picture is the same, so must the stamp be.
        { "applied without a change", false },
        { "a pixel changed and applied", true },
        { "a pixel written back with its own value and applied", false },
        { "filled and applied", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheStampMovesWithThePixels_NotWithTheApply(string change, bool moves)
    {
        var t = new Texture2D(8, 4);
        t.Fill(new Color(0.2f, 0.4f, 0.6f, 1f));
        t.Apply();
        var stamps = new TextureContentStamps();
        ulong before = stamps.Of(t);

        // The edit is picked by the table's text, so rows and labels must match exactly. The row
        // "applied without a change" has no branch: only the Apply below runs.
        switch (change)
        {
            case "a pixel changed and applied": t.SetPixel(3, 2, Color.Red); break;
            case "a pixel written back with its own value and applied": t.SetPixel(3, 2, t.GetPixel(3, 2)); break;
            case "filled and applied": t.Fill(Color.White); break;
        }

        t.Apply();
        Assert.Equal(moves, stamps.Of(t) != before);
    }

    [Fact]
    public void PixelsAreHashedOnlyWhenTheTextureWasAppliedSince()
    {
        var t = new Texture2D(4, 4);
        var stamps = new TextureContentStamps();
        ulong first = stamps.Of(t);
        // Written but not applied: the stamp is of the applied picture, and nothing is hashed again.
        t.SetPixel(0, 0, Color.Red);
        Assert.Equal(first, stamps.Of(t));
        // The first Of accounts for the one hash; the second returned the stamp it had kept.
        Assert.Equal(1, stamps.Hashes);

        t.Apply();
        Assert.NotEqual(first, stamps.Of(t));
        Assert.Equal(2, stamps.Hashes);
    }
}
