namespace Highball.Desktop.Input;

/// <summary>
/// One event from the window system: pointer events in window pixels (origin top-left, y down), key events as an
/// X keysym (the symbol on the key, e.g. 0x20 for Space), whatever the keyboard layout.
/// </summary>
public readonly record struct DeviceEvent(DeviceEventKind Kind, float X = 0, float Y = 0, long KeySym = 0);
