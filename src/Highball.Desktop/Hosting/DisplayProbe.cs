using System.Runtime.InteropServices;

namespace Highball.Desktop.Hosting;

/// <summary>
/// Checks for a reachable X display before raylib is touched: raylib's window creation crashes the process
/// without one, before anything can be caught. The probe's connection is held open (<see cref="Connection"/>)
/// until the window has its own: an X server without other clients resets when the last one leaves (as Xvfb does
/// under xvfb-run), and a window opened during that reset finds no display and crashes just the same.
/// The probe also asks the display for what the window will need, OpenGL through GLX in a true-colour visual of
/// 8 bits per channel: without it the window library fails deep inside window creation and the process crashes.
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
            if (handle == 0)
            {
                why = $"No display: the X server at DISPLAY={display} does not answer. Use --headless to run without a window.";
                return null;
            }

            why = MissingGl(handle, display);
            if (why is null) return new Connection(handle);
            XCloseDisplay(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"No display: the X11 client library is missing ({e.Message}).";
        }

        return null;
    }

    // What the display lacks for an OpenGL window, for the user; null when it has everything.
    private static string? MissingGl(nint handle, string display)
    {
        int screen = XDefaultScreen(handle);
        int depth = XDefaultDepth(handle, screen);
        // An X server gives up GLX on a screen it cannot draw true colour on (Xvfb at 8 bits), so say which it is.
        string fix = depth < 24
            ? "Run it at 24-bit depth (for example Xvfb -screen 0 1024x768x24) or use --headless."
            : "Start it with GLX (Xvfb has it unless run with -extension GLX) or use --headless.";
        if (XQueryExtension(handle, "GLX", out _, out _, out _) == 0)
        {
            return $"No OpenGL: the X server at DISPLAY={display} offers no GLX extension, which the game draws through "
                + $"(its screen is {depth} bits deep). {fix}";
        }

        try
        {
            if (GlxQueryExtension(handle, out _, out _) == 0)
            {
                return $"No OpenGL: the OpenGL library cannot use the GLX extension of DISPLAY={display}. Use --headless to run without a window.";
            }

            int[] wanted = [GlxRgba, GlxDoubleBuffer, GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, 0];
            nint visual = GlxChooseVisual(handle, screen, wanted);
            if (visual != 0)
            {
                XFree(visual);
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"No OpenGL: the OpenGL library (libGL.so.1) is missing ({e.Message}).";
        }

        return $"No OpenGL: the X screen at DISPLAY={display} offers no double-buffered true-colour OpenGL visual with 8 bits per "
            + $"channel (its screen is {depth} bits deep). Run it at 24-bit depth (for example Xvfb -screen 0 1024x768x24) or use --headless.";
    }

    private const int GlxRgba = 4, GlxDoubleBuffer = 5, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10;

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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultDepth(nint display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    private static partial int GlxQueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1", EntryPoint = "glXChooseVisual")]
    private static partial nint GlxChooseVisual(nint display, int screen, int[] attributes);
}
