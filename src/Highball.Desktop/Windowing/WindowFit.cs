using System.Globalization;

namespace Highball.Desktop.Windowing;

/// <summary>The first window's size: the largest 9 : 16 window that a share of the monitor holds, never above the logical screen.</summary>
public static class WindowFit
{
    /// <summary>Share of the monitor's width and height the first window may take (room for panels and a title bar).</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>Smallest width or height <c>--window</c> accepts, in pixels.</summary>
    public const int MinimumSide = 90;

    /// <summary>
    /// The largest size of the logical screen's aspect inside <see cref="MonitorShare"/> of a monitor of
    /// <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/> pixels, at most
    /// <paramref name="logicalWidth"/> × <paramref name="logicalHeight"/>. A monitor that reports no size gets
    /// <paramref name="fallback"/>.
    /// </summary>
    public static (int Width, int Height) Fit(int monitorWidth, int monitorHeight, int logicalWidth, int logicalHeight, (int Width, int Height) fallback)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return fallback;
        double scale = Math.Min(1.0, Math.Min(monitorWidth * MonitorShare / logicalWidth, monitorHeight * MonitorShare / logicalHeight));
        int height = (int)Math.Floor(logicalHeight * scale);
        int width = (int)Math.Floor(height * (double)logicalWidth / logicalHeight);
        return (Math.Max(width, 1), Math.Max(height, 1));
    }

    /// <summary>Reads <c>WxH</c> (for example <c>540x960</c>); null with <paramref name="problem"/> when it is not a usable size.</summary>
    public static (int Width, int Height)? Parse(string text, out string? problem)
    {
        problem = null;
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            problem = $"--window wants a size in pixels as WIDTHxHEIGHT, for example 540x960 (got '{text}').";
            return null;
        }

        if (w < MinimumSide || h < MinimumSide || w > 16384 || h > 16384)
        {
            problem = $"--window {w}x{h}: each side must be between {MinimumSide} and 16384 pixels.";
            return null;
        }

        return (w, h);
    }
}
