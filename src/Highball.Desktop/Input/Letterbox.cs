using System.Numerics;

namespace Highball.Desktop.Input;

/// <summary>
/// The fixed logical screen fitted inside a window with bars on two sides: the largest uniform scale that fits,
/// centred. Window pixels have their origin top-left, y down; logical pixels bottom-left, y up.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int LogicalWidth, int LogicalHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        if (logicalWidth <= 0 || logicalHeight <= 0) throw new ArgumentOutOfRangeException(nameof(logicalWidth), "The logical screen must have a positive size.");
        float w = Math.Max(windowWidth, 1), h = Math.Max(windowHeight, 1);
        float scale = Math.Min(w / logicalWidth, h / logicalHeight);
        return new Letterbox(scale, (w - logicalWidth * scale) / 2f, (h - logicalHeight * scale) / 2f, logicalWidth, logicalHeight);
    }

    /// <summary>Width of the letterboxed area in window pixels.</summary>
    public float Width => LogicalWidth * Scale;

    /// <summary>Height of the letterboxed area in window pixels.</summary>
    public float Height => LogicalHeight * Scale;

    /// <summary>A window pixel (top-left origin) as a logical pixel (bottom-left origin); points on the bars map outside the screen.</summary>
    public Vector2 ToLogical(Vector2 window) =>
        new((window.X - OffsetX) / Scale, LogicalHeight - (window.Y - OffsetY) / Scale);

    /// <summary>A logical pixel (bottom-left origin) as a window pixel (top-left origin).</summary>
    public Vector2 ToWindow(Vector2 logical) =>
        new(OffsetX + logical.X * Scale, OffsetY + (LogicalHeight - logical.Y) * Scale);
}
