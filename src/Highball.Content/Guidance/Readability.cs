using Highball.Engine.Core;

namespace Highball.Content.Guidance;

/// <summary>
/// Contrast of text against what is behind it, as the web's accessibility guidelines measure it: relative
/// luminance of sRGB colours and the ratio (L1 + 0.05) / (L2 + 0.05). Translucent plates are composited over a
/// backdrop first, so a plate is judged over the darkest and the lightest thing the scene can put behind it.
/// </summary>
public static class Readability
{
    /// <summary>The usual floor for body text.</summary>
    public const double MinimumContrast = 4.5;

    public static double RelativeLuminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    public static double Contrast(Color a, Color b)
    {
        double la = RelativeLuminance(a), lb = RelativeLuminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary><paramref name="top"/> blended by its alpha over an opaque <paramref name="backdrop"/>.</summary>
    public static Color Over(Color top, Color backdrop)
    {
        float a = Math.Clamp(top.A, 0f, 1f);
        return new Color(top.R * a + backdrop.R * (1f - a), top.G * a + backdrop.G * (1f - a), top.B * a + backdrop.B * (1f - a), 1f);
    }

    /// <summary>The lowest contrast of opaque text on a plate, whatever lies behind the plate (black to white).</summary>
    public static double WorstContrast(Color text, Color plate) =>
        Math.Min(Contrast(text, Over(plate, Color.Black)), Contrast(text, Over(plate, Color.White)));

    private static double Linear(float channel)
    {
        double c = Math.Clamp(channel, 0f, 1f);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
