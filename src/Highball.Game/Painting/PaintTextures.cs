using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Game.Painting;

/// <summary>Pixel helpers shared by the painters: whole-texture copies and tints.</summary>
public static class PaintTextures
{
    /// <summary>A new texture with the pixels of <paramref name="source"/> and the given wrap mode (not yet applied).</summary>
    public static Texture2D CopyOf(Texture2D source, TextureWrapMode wrapMode)
    {
        ArgumentNullException.ThrowIfNull(source);
        var copy = source.Clone(source.Name);
        copy.WrapMode = wrapMode;
        return copy;
    }

    /// <summary>Multiplies every pixel by <paramref name="tint"/>, channel by channel, alpha included.</summary>
    public static void Multiply(Texture2D texture, Color tint)
    {
        if (tint == Color.White) return;
        var words = texture.PixelWords;
        for (int i = 0; i < words.Length; i++) words[i] = Texture2D.Pack(Texture2D.Unpack(words[i]) * tint);
    }

    /// <summary>Column <paramref name="x"/> wrapped once around <paramref name="width"/> (a footprint that crosses a side edge).</summary>
    public static int WrapOnce(int x, int width) => x > width - 1 ? x - width : x < 0 ? x + width : x;
}
