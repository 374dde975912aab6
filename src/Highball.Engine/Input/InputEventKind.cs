namespace Highball.Engine.Input;

/// <summary>What one window-system input event did.</summary>
public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
}
