using Raylib_cs;

namespace Highball.Desktop.Windowing;

/// <summary>
/// The window's size and fullscreen state on the open raylib window. Fullscreen is a borderless window over the
/// whole monitor (the renderer letterboxes the 9 : 16 screen inside it), so the monitor keeps its video mode.
/// </summary>
public static class WindowMode
{
    /// <summary>
    /// Gives the just-opened window its first size: <paramref name="requested"/>, or the fit of the monitor it is
    /// on; centred there; then shows it (it is opened hidden, so it never appears at another size first) and goes
    /// fullscreen if asked. Sizes are pixels: on a high-DPI monitor the window's scale is taken out so the window
    /// still fits.
    /// </summary>
    public static void Apply((int Width, int Height)? requested, bool fullscreen, int logicalWidth, int logicalHeight, (int Width, int Height) fallback)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = requested ?? WindowFit.Fit(mw, mh, logicalWidth, logicalHeight, fallback);
        var dpi = Raylib.GetWindowScaleDPI();
        float scale = dpi.X > 0 && float.IsFinite(dpi.X) ? dpi.X : 1f;
        int sw = (int)MathF.Round(w / scale), sh = (int)MathF.Round(h / scale);
        Raylib.SetWindowSize(sw, sh);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (int)((mw / scale - sw) / 2)), (int)origin.Y + Math.Max(0, (int)((mh / scale - sh) / 2)));
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fullscreen) Toggle();
    }

    /// <summary>Switches between the window and fullscreen.</summary>
    public static void Toggle() => Raylib.ToggleBorderlessWindowed();

    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
}
