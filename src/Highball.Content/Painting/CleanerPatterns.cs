using Highball.Content.Glass;
using Highball.Content.Textures;
using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Content.Painting;

/// <summary>
/// The patterns the cleaner sweeps over the glass: a relief for "_BumpMap2" and a paint mask for "_LerpTex", for
/// the decorating run ("2") and the failure run ("D"). All are square (the sweep counts rows in widths) and at
/// least the size of the glass's painted textures. Each call makes fresh, applied textures with clamp wrap.
/// </summary>
public static class CleanerPatterns
{
    public const string Normal2Name = "LongGlass06CleanerNormal2";
    public const string Lerp2Name = "LongGlass06CleanerLerp2";
    public const string NormalDName = "LongGlass06CleanerNormalD";
    public const string LerpDName = "LongGlass06CleanerLerpD";

    public static readonly string[] Names = [Normal2Name, Lerp2Name, NormalDName, LerpDName];

    /// <summary>Gentle diagonal waves of relief.</summary>
    public static Texture2D Normal2(int size = GlassFactory.PaintSize) =>
        Drawn(Normal2Name, size, () => TextureGenerator.NormalMapFromHeight(Waves(size, 6f), 3f, Normal2Name));

    /// <summary>Diagonal bands of paint, soft at their edges.</summary>
    public static Texture2D Lerp2(int size = GlassFactory.PaintSize) => Drawn(Lerp2Name, size, () => Bands(Waves(size, 6f), 0.45f, Lerp2Name));

    /// <summary>A lattice of bumps (the failure run's coarser pattern).</summary>
    public static Texture2D NormalD(int size = GlassFactory.PaintSize) =>
        Drawn(NormalDName, size, () => TextureGenerator.NormalMapFromHeight(TextureGenerator.Dots(size, size, size / 8, size / 24f, Color.White, Color.Black), 2.5f, NormalDName));

    /// <summary>Round spots of paint on the same lattice as <see cref="NormalD"/>.</summary>
    public static Texture2D LerpD(int size = GlassFactory.PaintSize) =>
        Drawn(LerpDName, size, () => TextureGenerator.Dots(size, size, size / 8, size / 20f, Color.White, new Color(0f, 0f, 0f, 0f), LerpDName));

    /// <summary>The pattern of one of <see cref="Names"/>.</summary>
    public static Texture2D Create(string name, int size = GlassFactory.PaintSize) => name switch
    {
        Normal2Name => Normal2(size),
        Lerp2Name => Lerp2(size),
        NormalDName => NormalD(size),
        LerpDName => LerpD(size),
        _ => throw new ArgumentException($"No cleaner pattern named '{name}'.", nameof(name)),
    };

    // Height 0–1 of diagonal sine waves that tile across the width (whole periods), so the seam of the glass stays hidden.
    private static Texture2D Waves(int size, float periods)
    {
        var t = new Texture2D(size, size, "CleanerWaves");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float phase = (x + y) / (float)size * periods * MathF.Tau;
                float h = 0.5f + 0.5f * MathF.Sin(phase);
                t.SetPixel(x, y, new Color(h, h, h, 1f));
            }
        }

        return t;
    }

    // White where the height is above the threshold, fading over a short band.
    private static Texture2D Bands(Texture2D height, float threshold, string name)
    {
        var t = new Texture2D(height.Width, height.Height, name);
        for (int y = 0; y < height.Height; y++)
        {
            for (int x = 0; x < height.Width; x++)
            {
                float a = Math.Clamp((height.GetPixel(x, y).R - threshold) / 0.12f, 0f, 1f);
                t.SetPixel(x, y, new Color(a, a, a, a));
            }
        }

        return t;
    }

    // Drawn once per process and size; each call gets its own copy with clamp wrap.
    private static Texture2D Drawn(string name, int size, Func<Texture2D> draw) =>
        DrawnTextures.Get($"{name} {size}", () =>
        {
            var t = draw();
            t.WrapMode = TextureWrapMode.Clamp;
            return t;
        });
}
