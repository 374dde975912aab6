using System.Numerics;
using Highball.Content.Textures;
using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Content.Inventory;

/// <summary>
/// Sticker pictures drawn procedurally: a coloured shape inside a white die-cut border, on a fully transparent
/// surround, anti-aliased by 4×4 supersampling. Coordinates below run from −1 to 1 across the texture, y up.
/// </summary>
public static class StickerTextures
{
    private const int Samples = 4;

    // The white border is the shape grown by this factor about its centre.
    private const float BorderGrowth = 1.14f;

    private static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>A new texture holding the picture of <paramref name="design"/>, <paramref name="size"/> pixels square.</summary>
    public static Texture2D Create(StickerDesign design, int size = 128)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        if (!Enum.IsDefined(design)) throw new ArgumentOutOfRangeException(nameof(design));
        return DrawnTextures.Get($"Sticker {design} {size}", () => Draw(design, size));
    }

    /// <summary>
    /// Draws the pictures of <paramref name="designs"/> now, side by side, so that the first level to show them does
    /// not draw them in its first tick (the strip loads its items at start).
    /// </summary>
    public static void Prepare(IEnumerable<StickerDesign> designs, int size = 128) =>
        Parallel.ForEach(designs.Distinct(), design => Create(design, size));

    private static Texture2D Draw(StickerDesign design, int size)
    {
        var (inside, paint) = Shape(design);
        var tex = new Texture2D(size, size, $"Sticker {design}") { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Margins keep the outermost pixels clear so the decal's edge never smears.
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size * 2f - 1f, (y + (sy + 0.5f) / Samples) / size * 2f - 1f) * 1.08f;
                        if (inside(p))
                        {
                            var c = paint(p);
                            sum += new Vector4(c.R, c.G, c.B, 1f);
                        }
                        else if (inside(p / BorderGrowth))
                        {
                            sum += new Vector4(White.R, White.G, White.B, 1f);
                        }
                    }
                }

                float coverage = sum.W / (Samples * Samples);
                var rgb = sum.W > 0f ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.One;
                tex.SetPixel(x, y, new Color(rgb.X, rgb.Y, rgb.Z, coverage));
            }
        }

        return tex;
    }

    private static (Func<Vector2, bool> Inside, Func<Vector2, Color> Paint) Shape(StickerDesign design) => design switch
    {
        StickerDesign.Star => (Star, p => Shade(new Color(1f, 0.78f, 0.12f), p)),
        StickerDesign.Heart => (Heart, p => Shade(new Color(0.92f, 0.18f, 0.32f), p)),
        StickerDesign.Flower => (Flower, FlowerPaint),
        StickerDesign.Smiley => (p => p.Length() < 0.8f, SmileyPaint),
        StickerDesign.Lemon => (Lemon, LemonPaint),
        _ => throw new ArgumentOutOfRangeException(nameof(design)),
    };

    // A soft light from the top-left so the flat shapes read as glossy stickers.
    private static Color Shade(Color c, Vector2 p)
    {
        float light = 1.08f - 0.18f * Vector2.Distance(p, new Vector2(-0.35f, 0.4f));
        return new Color(c.R * light, c.G * light, c.B * light, 1f);
    }

    private static bool Star(Vector2 p)
    {
        float r = p.Length();
        if (r < 1e-6f) return true;
        // Five points, one straight up: radius swings between the tips and the notches.
        float a = MathF.Atan2(p.X, p.Y);
        float sector = MathF.Tau / 5f;
        float f = MathF.Abs(((a % sector) + sector) % sector / sector - 0.5f) * 2f;
        return r < 0.36f + (0.8f - 0.36f) * f;
    }

    private static bool Heart(Vector2 p)
    {
        var q = new Vector2(p.X, p.Y + 0.1f) / 0.72f;
        float k = q.X * q.X + q.Y * q.Y - 1f;
        return k * k * k - q.X * q.X * q.Y * q.Y * q.Y <= 0f;
    }

    private static bool Flower(Vector2 p)
    {
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        return r < 0.52f + 0.26f * MathF.Abs(MathF.Cos(2.5f * a));
    }

    private static Color FlowerPaint(Vector2 p) =>
        p.Length() < 0.3f ? Shade(new Color(1f, 0.85f, 0.2f), p) : Shade(new Color(0.75f, 0.45f, 0.95f), p);

    private static Color SmileyPaint(Vector2 p)
    {
        var dark = new Color(0.25f, 0.15f, 0.08f);
        bool eye = Vector2.Distance(p, new Vector2(-0.28f, 0.22f)) < 0.11f || Vector2.Distance(p, new Vector2(0.28f, 0.22f)) < 0.11f;
        float r = Vector2.Distance(p, new Vector2(0f, 0.05f));
        bool mouth = p.Y < -0.08f && r > 0.4f && r < 0.5f;
        return eye || mouth ? dark : Shade(new Color(1f, 0.86f, 0.15f), p);
    }

    private static bool Lemon(Vector2 p)
    {
        // An ellipse turned 30° with a small tip at each end.
        var q = Rotate(p, -0.52f);
        float e = q.X * q.X / (0.7f * 0.7f) + q.Y * q.Y / (0.5f * 0.5f);
        bool tip = MathF.Abs(q.Y) < 0.1f * (1f - (MathF.Abs(q.X) - 0.6f) / 0.22f) && MathF.Abs(q.X) < 0.82f;
        return e < 1f || tip;
    }

    private static Color LemonPaint(Vector2 p)
    {
        var q = Rotate(p, -0.52f);
        bool shine = Vector2.Distance(q, new Vector2(-0.25f, 0.2f)) < 0.12f;
        return shine ? new Color(1f, 0.98f, 0.8f) : Shade(new Color(0.98f, 0.9f, 0.2f), p);
    }

    private static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}
