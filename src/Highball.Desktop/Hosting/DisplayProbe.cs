using System.Runtime.InteropServices;

namespace Highball.Desktop.Hosting;

/// <summary>
/// Checks for a reachable X display before raylib is touched: raylib's window creation crashes the process
/// without one, before anything can be caught. The probe's connection is held open (<see cref="Connection"/>)
/// until the window has its own: an X server without other clients resets when the last one leaves (as Xvfb does
/// under xvfb-run), and a window opened during that reset finds no display and crashes just the same.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Opens a connection to the display; null with <paramref name="why"/> (for the user) when none answers.</summary>
    public static Connection? Open(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux()) return new Connection(0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "No display: DISPLAY is not set. Run under an X server (for example xvfb-run -a) or use --headless.";
            return null;
        }

        try
        {
            nint handle = XOpenDisplay(display);
            if (handle != 0) return new Connection(handle);
            why = $"No display: the X server at DISPLAY={display} does not answer. Use --headless to run without a window.";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"No display: the X11 client library is missing ({e.Message}).";
        }

        return null;
    }

    /// <summary>An open connection to the X display (none off Linux); closed on dispose.</summary>
    public sealed class Connection(nint handle) : IDisposable
    {
        private nint _handle = handle;

        public void Dispose()
        {
            if (_handle != 0) XCloseDisplay(_handle);
            _handle = 0;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
