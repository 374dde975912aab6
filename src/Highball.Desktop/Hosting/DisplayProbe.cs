using System.Runtime.InteropServices;

namespace Highball.Desktop.Hosting;

/// <summary>
/// Checks for a reachable X display before raylib is touched: raylib's window creation crashes the process
/// without one, before anything can be caught.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a display answers; otherwise why not, for the user.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "No display: DISPLAY is not set. Run under an X server (for example xvfb-run -a) or use --headless.";
        }

        try
        {
            nint handle = XOpenDisplay(display);
            if (handle == 0) return $"No display: the X server at DISPLAY={display} does not answer. Use --headless to run without a window.";
            XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"No display: the X11 client library is missing ({e.Message}).";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
