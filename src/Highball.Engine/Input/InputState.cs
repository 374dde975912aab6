using System.Numerics;

namespace Highball.Engine.Input;

/// <summary>
/// The primary pointer and keys as scripts read them this frame. Pointer positions are logical screen pixels
/// with the origin bottom-left and y up. These are raw states: a press that the UI takes is still seen here
/// (the 3D scene's carry logic relies on that); <see cref="PressTakenByUI"/> says whether it landed on a UI receiver.
/// </summary>
public sealed class InputState
{
    private InputFrame _current;
    private Vector2 _lastPosition;

    public Vector2 PointerPosition => _current.PointerPosition;

    /// <summary>Pointer movement since the previous frame, in logical pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld => _current.PointerHeld;

    /// <summary>The primary button went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary button went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>This frame's press landed on a UI receiver (set by UI routing).</summary>
    public bool PressTakenByUI { get; set; }

    /// <summary>The pointer is over a UI receiver (set by UI routing).</summary>
    public bool PointerOverUI { get; set; }

    public bool KeyDown(Key key) => _current.KeysDown.Contains(key);

    public bool KeyHeld(Key key) => _current.KeysHeld.Contains(key) || _current.KeysDown.Contains(key);

    /// <summary>Takes this frame's sample; press and release edges come from the sample or from the held state changing.</summary>
    public void Advance(InputFrame frame)
    {
        bool wasHeld = _current.PointerHeld;
        var pos = frame.PointerPosition;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y)) pos = _lastPosition;
        frame = frame with { PointerPosition = pos };
        PointerDelta = pos - _lastPosition;
        _lastPosition = pos;
        _current = frame;
        PointerDown = frame.PointerPressed || (frame.PointerHeld && !wasHeld);
        PointerUp = frame.PointerReleased || (!frame.PointerHeld && wasHeld);
        PressTakenByUI = false;
        PointerOverUI = false;
    }
}
