using System.Numerics;

namespace Highball.Engine.Input;

/// <summary>
/// Turns a stream of input events into frames without losing any: a frame takes events in order until one would
/// change the pointer's button or a key a second time, and the rest wait for the next frame. A press and release
/// that arrive between two frames are therefore a press in one frame and a release in the next, each at the
/// position where it happened. Moves after a frame's button edge wait too, so an edge keeps its own position.
/// Repeated presses of something already down (key repeat) and releases of something already up are dropped.
/// </summary>
public sealed class InputQueue : IInputSource
{
    private readonly Queue<InputEvent> _events = new();
    private Vector2 _position;
    private bool _held;
    private KeySet _keysHeld;

    public InputQueue(Vector2 position = default)
    {
        _position = position;
    }

    /// <summary>Events not yet handed to a frame.</summary>
    public int Pending => _events.Count;

    /// <summary>The pointer position after the events sampled so far (logical pixels).</summary>
    public Vector2 Position => _position;

    /// <summary>Whether the pointer's button is down after the events sampled so far.</summary>
    public bool PointerHeld => _held;

    public KeySet KeysHeld => _keysHeld;

    public void Add(InputEvent e) => _events.Enqueue(e);

    /// <summary>
    /// Queues the releases (and a move) that bring this queue to the given device state once its pending events
    /// are played: for handing input back after another consumer (a menu) took the events in between.
    /// </summary>
    public void SyncTo(Vector2 position, bool held, KeySet keysHeld)
    {
        var (endHeld, endKeys) = StateAfterPending();
        if (endHeld && !held) Add(InputEvent.Up(position));
        else Add(InputEvent.Move(position));
        foreach (var key in Enum.GetValues<Key>())
        {
            if (endKeys.Contains(key) && !keysHeld.Contains(key)) Add(InputEvent.KeyUp(key));
        }
    }

    /// <summary>Drops pending events (the state reached so far stays).</summary>
    public void Clear() => _events.Clear();

    public InputFrame Sample(int frame, float deltaTime)
    {
        bool pressed = false, released = false;
        var down = default(KeySet);
        var changed = default(KeySet);
        while (_events.TryPeek(out var e))
        {
            bool pointerEdge = pressed || released;
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    if (pointerEdge) return Frame(pressed, released, down);
                    _position = e.Position;
                    break;
                case InputEventKind.PointerDown or InputEventKind.PointerUp:
                    bool press = e.Kind == InputEventKind.PointerDown;
                    if (press == _held) break;
                    if (pointerEdge) return Frame(pressed, released, down);
                    _position = e.Position;
                    _held = press;
                    pressed |= press;
                    released |= !press;
                    break;
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    bool keyDown = e.Kind == InputEventKind.KeyDown;
                    if (keyDown == _keysHeld.Contains(e.Key)) break;
                    if (changed.Contains(e.Key)) return Frame(pressed, released, down);
                    changed = changed.With(e.Key);
                    _keysHeld = keyDown ? _keysHeld.With(e.Key) : _keysHeld.Without(e.Key);
                    if (keyDown) down = down.With(e.Key);
                    break;
            }

            _events.Dequeue();
        }

        return Frame(pressed, released, down);
    }

    private InputFrame Frame(bool pressed, bool released, KeySet down) => new(_position, _held, pressed, released, down, _keysHeld);

    private (bool Held, KeySet Keys) StateAfterPending()
    {
        bool held = _held;
        var keys = _keysHeld;
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown: held = true; break;
                case InputEventKind.PointerUp: held = false; break;
                case InputEventKind.KeyDown: keys = keys.With(e.Key); break;
                case InputEventKind.KeyUp: keys = keys.Without(e.Key); break;
            }
        }

        return (held, keys);
    }
}
