using System.Numerics;
using Highball.Engine.Core;

namespace Highball.Engine.Rendering;

/// <summary>
/// Procedural textures for content. Sizes are in pixels; "vertical" runs along y (row 0 = v 0 = bottom).
/// Every result is a fresh texture, already applied.
/// </summary>
public static class TextureGenerator
{
    public static Texture2D Solid(int width, int height, Color color, string name = "Solid")
    {
        var t = new Texture2D(width, height, name);
        t.Fill(color);
        return Done(t);
    }

    /// <summary>Row 0 is <paramref name="bottom"/>, the last row <paramref name="top"/>.</summary>
    public static Texture2D VerticalGradient(int width, int height, Color bottom, Color top, string name = "VerticalGradient")
    {
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            t.FillRow(y, 0, width, Color.LerpUnclamped(bottom, top, height == 1 ? 0f : y / (float)(height - 1)));
        }

        return Done(t);
    }

    /// <summary>Column 0 is <paramref name="left"/>, the last column <paramref name="right"/>.</summary>
    public static Texture2D HorizontalGradient(int width, int height, Color left, Color right, string name = "HorizontalGradient")
    {
        var t = new Texture2D(width, height, name);
        var row = t.Row(0);
        for (int x = 0; x < width; x++) t.SetPixel(x, 0, Color.LerpUnclamped(left, right, width == 1 ? 0f : x / (float)(width - 1)));
        for (int y = 1; y < height; y++) row.CopyTo(t.Row(y));
        return Done(t);
    }

    /// <summary>Stripes of <paramref name="stripeWidth"/> pixels alternating a, b; horizontal stripes run along x.</summary>
    public static Texture2D Stripes(int width, int height, int stripeWidth, Color a, Color b, bool horizontal = false, string name = "Stripes")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stripeWidth, 1);
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = horizontal ? y : x;
                t.SetPixel(x, y, (i / stripeWidth) % 2 == 0 ? a : b);
            }
        }

        return Done(t);
    }

    /// <summary>Dots of <paramref name="radius"/> pixels on a square grid of <paramref name="spacing"/> pixels, over a background.</summary>
    public static Texture2D Dots(int width, int height, int spacing, float radius, Color dot, Color background, string name = "Dots")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(spacing, 1);
        var t = new Texture2D(width, height, name);
        t.Fill(background);
        for (int cy = 0; cy < height; cy += spacing)
        {
            for (int cx = 0; cx < width; cx += spacing) t.FillDisc(cx + spacing * 0.5f, cy + spacing * 0.5f, radius, dot);
        }

        return Done(t);
    }

    /// <summary>Squares of <paramref name="cell"/> pixels; the cell at pixel (0, 0) is <paramref name="a"/>.</summary>
    public static Texture2D Checker(int width, int height, int cell, Color a, Color b, string name = "Checker")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cell, 1);
        var t = new Texture2D(width, height, name);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) t.SetPixel(x, y, ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        }

        return Done(t);
    }

    /// <summary>
    /// Smooth value noise in 0–1 (grey, opaque), deterministic for a seed. <paramref name="cell"/> is the lattice
    /// spacing in pixels; the lattice wraps so the texture tiles when the size is a multiple of the cell.
    /// </summary>
    public static Texture2D ValueNoise(int width, int height, int cell, int seed, string name = "ValueNoise")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cell, 1);
        var t = new Texture2D(width, height, name);
        int gw = Math.Max(1, (width + cell - 1) / cell), gh = Math.Max(1, (height + cell - 1) / cell);
        for (int y = 0; y < height; y++)
        {
            float fy = y / (float)cell;
            int iy = (int)fy;
            float ty = Smooth(fy - iy);
            for (int x = 0; x < width; x++)
            {
                float fx = x / (float)cell;
                int ix = (int)fx;
                float tx = Smooth(fx - ix);
                float a = Lattice(ix % gw, iy % gh, seed), b = Lattice((ix + 1) % gw, iy % gh, seed);
                float c = Lattice(ix % gw, (iy + 1) % gh, seed), d = Lattice((ix + 1) % gw, (iy + 1) % gh, seed);
                float v = float.Lerp(float.Lerp(a, b, tx), float.Lerp(c, d, tx), ty);
                t.SetPixel(x, y, new Color(v, v, v, 1f));
            }
        }

        return Done(t);
    }

    /// <summary>
    /// A tangent-space normal map from the grey level of <paramref name="height"/> (central differences,
    /// wrapped by its wrap mode). <paramref name="strength"/> scales the slope; a flat input gives (0.5, 0.5, 1).
    /// </summary>
    public static Texture2D NormalMapFromHeight(Texture2D height, float strength = 1f, string name = "NormalMap")
    {
        ArgumentNullException.ThrowIfNull(height);
        var t = new Texture2D(height.Width, height.Height, name) { WrapMode = height.WrapMode };
        for (int y = 0; y < height.Height; y++)
        {
            for (int x = 0; x < height.Width; x++)
            {
                float dx = (height.GetPixel(x + 1, y).Grayscale - height.GetPixel(x - 1, y).Grayscale) * 0.5f * strength;
                float dy = (height.GetPixel(x, y + 1).Grayscale - height.GetPixel(x, y - 1).Grayscale) * 0.5f * strength;
                var n = Vector3.Normalize(new Vector3(-dx, -dy, 1f));
                t.SetPixel(x, y, new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f, 1f));
            }
        }

        return Done(t);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    // A hash of the lattice point and seed, mapped to 0–1.
    private static float Lattice(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static Texture2D Done(Texture2D t)
    {
        t.Apply();
        return t;
    }
}
