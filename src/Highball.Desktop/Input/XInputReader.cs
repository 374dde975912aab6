using System.Runtime.InteropServices;

namespace Highball.Desktop.Input;

/// <summary>
/// Reads the game window's input events on an X connection of its own, so none is lost between two frames.
/// Buttons come as XInput2 raw events selected on the root window: any number of clients may take those, and
/// they arrive even while the window library holds the pointer grab a press starts (core button presses can be
/// selected by one client only, which the window library already is). Positions come from core motion events on
/// the window; during a grab those go to the grab's owner only, so a drag's position is read from the pointer
/// itself once a frame. Keys are core key events on the window, which any client may select; key repeat is made
/// detectable on this connection so a held key sends no releases.
/// </summary>
public sealed unsafe class XInputReader : IDisposable
{
    private const long LeftButton = 1;

    private static int _errors;
    private readonly nint _display;
    private readonly nint _window;
    private readonly int _xiOpcode;
    private readonly byte[] _event = new byte[X11.EventSize];
    private readonly List<DeviceEvent> _batch = [];
    private float _x, _y;
    private bool _held;
    private bool _pressInside;
    private bool _releasePending;
    // Whether the pointer is over this window rather than one covering it (raw presses come from anywhere).
    private bool _inside = true;

    private XInputReader(nint display, nint window, int xiOpcode)
    {
        _display = display;
        _window = window;
        _xiOpcode = xiOpcode;
        if (X11.XQueryPointer(display, window, out _, out _, out _, out _, out int wx, out int wy, out _) != 0) (_x, _y) = (wx, wy);
    }

    /// <summary>
    /// Opens a reader on this process's window; null, with <paramref name="why"/>, when X or XInput2 is unavailable
    /// or the window cannot be found.
    /// </summary>
    public static XInputReader? Open(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux())
        {
            why = "not on X";
            return null;
        }

        nint display;
        try
        {
            display = X11.XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return null;
        }

        if (display == 0)
        {
            why = "the display does not answer";
            return null;
        }

        // Xlib's default error handler ends the process; a wrong window id must only fail this reader.
        nint previous = X11.XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnError);
        try
        {
            _errors = 0;
            nint window = FindWindow(display, X11.XDefaultRootWindow(display), Environment.ProcessId, 0);
            int opcode = 0;
            why = window == 0 ? "this process's window was not found" : Select(display, window, out opcode);
            X11.XSync(display, 0);
            if (why is null && _errors > 0) why = $"the X server refused the selection ({_errors} errors)";
            if (why is null) return new XInputReader(display, window, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
        }
        finally
        {
            X11.XSetErrorHandler(previous);
        }

        X11.XCloseDisplay(display);
        return null;
    }

    // The window library exposes no X window id, but marks its window with the process id (under a window manager
    // it sits a level or two down, inside the frame).
    private static nint FindWindow(nint display, nint window, int pid, int depth)
    {
        if (depth > 0 && WindowPid(display, window) == pid) return window;
        if (depth >= 3 || X11.XQueryTree(display, window, out _, out _, out nint* children, out uint count) == 0) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                nint found = FindWindow(display, children[i], pid, depth + 1);
                if (found != 0) return found;
            }
        }
        finally
        {
            if (children is not null) X11.XFree(children);
        }

        return 0;
    }

    private static long WindowPid(nint display, nint window)
    {
        nint atom = X11.XInternAtom(display, "_NET_WM_PID", 1);
        if (atom == 0) return -1;
        if (X11.XGetWindowProperty(display, window, atom, 0, 1, 0, X11.XA_CARDINAL, out _, out int format, out nint items, out _, out byte* data) != 0)
        {
            return -1;
        }

        try
        {
            // Format-32 properties come back as C longs.
            return format == 32 && items == 1 && data is not null ? *(long*)data : -1;
        }
        finally
        {
            if (data is not null) X11.XFree(data);
        }
    }

    private static string? Select(nint display, nint window, out int opcode)
    {
        byte* attributes = stackalloc byte[256];
        if (X11.XGetWindowAttributes(display, window, attributes) == 0)
        {
            opcode = 0;
            return $"0x{window:x} is not a window on this display";
        }

        if (X11.XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return "the X server has no XInput extension";
        int major = 2, minor = 1;
        if (X11.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            return "the X server's XInput is older than 2.1";
        }

        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++) bits[i] = 0;
        bits[X11.XIRawButtonPress >> 3] |= (byte)(1 << (X11.XIRawButtonPress & 7));
        bits[X11.XIRawButtonRelease >> 3] |= (byte)(1 << (X11.XIRawButtonRelease & 7));
        var mask = new X11.XIEventMask { DeviceId = X11.XIAllMasterDevices, MaskLength = 4, Mask = bits };
        X11.XISelectEvents(display, X11.XDefaultRootWindow(display), &mask, 1);
        X11.XSelectInput(display, window, X11.KeyPressMask | X11.KeyReleaseMask | X11.PointerMotionMask | X11.EnterWindowMask | X11.LeaveWindowMask);
        X11.XkbSetDetectableAutoRepeat(display, 1, out _);
        return null;
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, nint error)
    {
        Interlocked.Increment(ref _errors);
        return 0;
    }

    /// <summary>
    /// Every event since the last call, in order. Presses outside <paramref name="width"/> × <paramref name="height"/>
    /// window pixels are someone else's (raw events report clicks anywhere on the screen) and are left out with
    /// their releases.
    /// </summary>
    public IReadOnlyList<DeviceEvent> Read(int width, int height)
    {
        _batch.Clear();
        bool heldAtStart = _held;
        fixed (byte* e = _event)
        {
            while (X11.XPending(_display) > 0)
            {
                X11.XNextEvent(_display, e);
                Handle(e, width, height);
            }
        }

        // While the button is down the window library owns the pointer: read where it went. A release with nothing
        // after it happened where the pointer is now.
        if ((_held && heldAtStart) || _releasePending) MoveToPointer();
        FlushRelease();
        return _batch;
    }

    private void Handle(byte* e, int width, int height)
    {
        int type = *(int*)(e + X11.TypeOffset) & 0x7f;
        switch (type)
        {
            case X11.LeaveNotify:
                FlushRelease();
                _inside = false;
                break;
            case X11.MotionNotify or X11.EnterNotify:
                // Motion reaches this connection again only once the grab has ended: a release still pending
                // happened before it, where the pointer was last seen.
                FlushRelease();
                if (type == X11.EnterNotify) _inside = true;
                _x = *(int*)(e + X11.PointerXOffset);
                _y = *(int*)(e + X11.PointerYOffset);
                _batch.Add(new DeviceEvent(DeviceEventKind.Move, _x, _y));
                break;
            case X11.KeyPress or X11.KeyRelease:
                long sym = X11.XLookupKeysym(e, 0);
                _batch.Add(new DeviceEvent(type == X11.KeyPress ? DeviceEventKind.KeyDown : DeviceEventKind.KeyUp, KeySym: sym));
                break;
            case X11.GenericEvent when *(int*)(e + X11.CookieExtensionOffset) == _xiOpcode:
                if (X11.XGetEventData(_display, e) == 0) return;
                try
                {
                    int evtype = *(int*)(e + X11.CookieEvtypeOffset);
                    byte* raw = *(byte**)(e + X11.CookieDataOffset);
                    if (*(int*)(raw + X11.RawDetailOffset) == LeftButton) Button(evtype == X11.XIRawButtonPress, width, height);
                }
                finally
                {
                    X11.XFreeEventData(_display, e);
                }

                break;
        }
    }

    private void Button(bool press, int width, int height)
    {
        if (press == _held) return;
        _held = press;
        if (press)
        {
            FlushRelease();
            // Where the press was is the last place this connection saw the pointer before it.
            _pressInside = _inside && _x >= 0 && _y >= 0 && _x < width && _y < height;
            if (_pressInside) _batch.Add(new DeviceEvent(DeviceEventKind.ButtonDown, _x, _y));
            return;
        }

        // Motion during the grab went to the window library: where the release was is settled by what comes next.
        _releasePending = _pressInside;
        _pressInside = false;
    }

    private void FlushRelease()
    {
        if (!_releasePending) return;
        _releasePending = false;
        _batch.Add(new DeviceEvent(DeviceEventKind.ButtonUp, _x, _y));
    }

    private void MoveToPointer()
    {
        if (X11.XQueryPointer(_display, _window, out _, out _, out _, out _, out int x, out int y, out _) == 0 || (x == _x && y == _y)) return;
        (_x, _y) = (x, y);
        _batch.Add(new DeviceEvent(DeviceEventKind.Move, x, y));
    }

    public void Dispose() => X11.XCloseDisplay(_display);
}
