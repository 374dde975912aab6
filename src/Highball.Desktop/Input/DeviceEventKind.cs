namespace Highball.Desktop.Input;

/// <summary>What a window-system event read by the desktop did.</summary>
public enum DeviceEventKind
{
    Move,
    ButtonDown,
    ButtonUp,
    KeyDown,
    KeyUp,
}
