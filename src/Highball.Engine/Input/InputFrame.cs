using System.Numerics;

namespace Highball.Engine.Input;

/// <summary>
/// What an input source reports for one frame. Pointer position is in logical screen pixels, origin
/// bottom-left, y up. <see cref="PointerPressed"/>/<see cref="PointerReleased"/> mark edges that happened
/// during the frame, so a press and release within one frame are not lost.
/// </summary>
public readonly record struct InputFrame(
    Vector2 PointerPosition,
    bool PointerHeld,
    bool PointerPressed = false,
    bool PointerReleased = false,
    KeySet KeysDown = default,
    KeySet KeysHeld = default)
{
    public static InputFrame Idle(Vector2 position) => new(position, false);
}
