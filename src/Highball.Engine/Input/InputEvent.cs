using System.Numerics;

namespace Highball.Engine.Input;

/// <summary>
/// One press, release or move as the window system delivered it. <see cref="Position"/> is where the pointer was
/// when it happened, in logical screen pixels (origin bottom-left, y up); <see cref="Key"/> matters for key events only.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = default)
{
    public static InputEvent Move(Vector2 at) => new(InputEventKind.PointerMove, at);

    public static InputEvent Down(Vector2 at) => new(InputEventKind.PointerDown, at);

    public static InputEvent Up(Vector2 at) => new(InputEventKind.PointerUp, at);

    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, default, key);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, default, key);
}
