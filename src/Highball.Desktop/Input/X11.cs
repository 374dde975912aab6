using System.Runtime.InteropServices;

namespace Highball.Desktop.Input;

/// <summary>
/// The few Xlib and XInput2 calls the input reader needs, and where it reads fields in the 192-byte event union
/// (offsets of the 64-bit Xlib structures).
/// </summary>
internal static unsafe partial class X11
{
    public const int EventSize = 192;

    public const int KeyPress = 2, KeyRelease = 3, MotionNotify = 6, EnterNotify = 7, LeaveNotify = 8, GenericEvent = 35;
    public const long KeyPressMask = 1, KeyReleaseMask = 2, EnterWindowMask = 16, LeaveWindowMask = 32, PointerMotionMask = 64;
    public const int XIAllMasterDevices = 1;
    public const int XIRawButtonPress = 15, XIRawButtonRelease = 16;

    // Field offsets in XEvent.
    public const int TypeOffset = 0, WindowOffset = 32;
    public const int PointerXOffset = 64, PointerYOffset = 68, KeycodeOffset = 84;
    public const int CookieExtensionOffset = 32, CookieEvtypeOffset = 36, CookieDataOffset = 48;

    // Field offsets in XIRawEvent.
    public const int RawDetailOffset = 56;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    public static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    public static partial int XSelectInput(nint display, nint window, long mask);

    [LibraryImport("libX11.so.6")]
    public static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    public static partial int XNextEvent(nint display, byte* eventReturn);

    [LibraryImport("libX11.so.6")]
    public static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    public static partial nint XLookupKeysym(byte* keyEvent, int index);

    [LibraryImport("libX11.so.6")]
    public static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    public static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    public static partial int XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY,
        out int winX, out int winY, out uint mask);

    [LibraryImport("libX11.so.6")]
    public static partial int XGetWindowAttributes(nint display, nint window, byte* attributes);

    [LibraryImport("libX11.so.6")]
    public static partial nint XSetErrorHandler(nint handler);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    public static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [LibraryImport("libX11.so.6")]
    public static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint type, out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out byte* data);

    [LibraryImport("libX11.so.6")]
    public static partial int XFree(void* data);

    public const nint XA_CARDINAL = 6;

    [LibraryImport("libX11.so.6")]
    public static partial int XkbSetDetectableAutoRepeat(nint display, int detectable, out int supported);

    [LibraryImport("libXi.so.6")]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    public static partial int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
