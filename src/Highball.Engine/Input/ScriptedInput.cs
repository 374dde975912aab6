using System.Numerics;

namespace Highball.Engine.Input;

/// <summary>
/// Input for tests and automatic play: a queue of frames, each consumed by one engine frame. When the queue
/// is empty the pointer stays where it was, released. Helpers build presses, drags and taps.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<InputFrame> _queue = new();
    private Vector2 _position;
    private bool _held;

    public int Pending => _queue.Count;

    public Vector2 Position => _position;

    public InputFrame Sample(int frame, float deltaTime)
    {
        if (_queue.Count > 0)
        {
            var f = _queue.Dequeue();
            _position = f.PointerPosition;
            _held = f.PointerHeld;
            return f;
        }

        return new InputFrame(_position, _held);
    }

    public ScriptedInput Enqueue(InputFrame frame)
    {
        _queue.Enqueue(frame);
        return this;
    }

    /// <summary>Frames with nothing new happening.</summary>
    public ScriptedInput Idle(int frames = 1)
    {
        var last = LastQueuedOrCurrent();
        for (int i = 0; i < frames; i++) _queue.Enqueue(new InputFrame(last.PointerPosition, last.PointerHeld));
        return this;
    }

    public ScriptedInput Press(Vector2 at) => Enqueue(new InputFrame(at, true, PointerPressed: true));

    public ScriptedInput MoveHeld(Vector2 to) => Enqueue(new InputFrame(to, true));

    public ScriptedInput Release(Vector2 at) => Enqueue(new InputFrame(at, false, PointerReleased: true));

    public ScriptedInput Move(Vector2 to) => Enqueue(new InputFrame(to, false));

    /// <summary>Press, hold one frame, release.</summary>
    public ScriptedInput Tap(Vector2 at) => Press(at).MoveHeld(at).Release(at);

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release there.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveHeld(Vector2.Lerp(from, to, i / (float)steps));
        return Release(to);
    }

    public ScriptedInput Key(Key key) =>
        Enqueue(new InputFrame(LastQueuedOrCurrent().PointerPosition, LastQueuedOrCurrent().PointerHeld, KeysDown: KeySet.Of(key)));

    private InputFrame LastQueuedOrCurrent() => _queue.Count > 0 ? _queue.Last() : new InputFrame(_position, _held);
}
