using System.Numerics;
using Highball.Engine.Input;

namespace Highball.Content.Autoplay;

/// <summary>
/// A pointer gesture as a person makes it: legs that move the pointer to a point over some seconds, held or not.
/// Time comes from each frame's time, so a gesture lasts as long at 30 Hz as at 144 Hz; a leg still takes at
/// least its minimum number of frames, so a drag always reports movement between its press and its release.
/// </summary>
internal sealed class Gesture
{
    private readonly List<Leg> _legs = [];
    private int _index;
    private float _elapsed;
    private int _frames;
    private Vector2 _legStart;
    private Vector2 _position;
    private bool _held;

    private Gesture(Vector2 start, bool held)
    {
        _position = start;
        _legStart = start;
        _held = held;
    }

    public bool Done => _index >= _legs.Count;

    public KeySet Keys { get; private init; }

    /// <summary>Press at a point, keep it down for <paramref name="holdSeconds"/>, release there.</summary>
    public static Gesture Tap(Vector2 from, Vector2 at, float holdSeconds) =>
        new Gesture(from, false).Down(at).Hold(holdSeconds).Up();

    /// <summary>Press at <paramref name="path"/>[0], move through the rest of the points, pause, release.</summary>
    public static Gesture Drag(Vector2 from, IReadOnlyList<(Vector2 Point, float Seconds)> path, float pauseSeconds)
    {
        var g = new Gesture(from, false).Down(path[0].Point);
        for (int i = 1; i < path.Count; i++) g._legs.Add(new Leg(path[i].Point, path[i].Seconds, true, 4));
        return g.Hold(pauseSeconds).Up();
    }

    /// <summary>One frame with a key going down; the pointer rests.</summary>
    public static Gesture Key(Vector2 at, Key key)
    {
        var g = new Gesture(at, false) { Keys = KeySet.Of(key) };
        g._legs.Add(new Leg(at, 0f, false, 1));
        return g;
    }

    public InputFrame Next(float deltaTime)
    {
        if (Done) return new InputFrame(_position, _held);
        var leg = _legs[_index];
        bool first = _frames == 0;
        _frames++;
        _elapsed += deltaTime;
        float f = leg.Seconds > 0f ? Math.Min(1f, _elapsed / leg.Seconds) : 1f;
        if (_frames < leg.MinFrames) f = Math.Min(f, _frames / (float)leg.MinFrames);
        _position = Vector2.Lerp(_legStart, leg.To, f);
        bool pressed = leg.Held && !_held;
        bool released = !leg.Held && _held;
        _held = leg.Held;
        var keys = first && _index == 0 ? Keys : default;
        if (f >= 1f)
        {
            _index++;
            _elapsed = 0f;
            _frames = 0;
            _legStart = _position;
        }

        return new InputFrame(_position, _held, pressed, released, keys);
    }

    private Gesture Down(Vector2 at)
    {
        _legs.Add(new Leg(at, 0f, true, 1));
        return this;
    }

    private Gesture Hold(float seconds)
    {
        var at = _legs.Count > 0 ? _legs[^1].To : _position;
        _legs.Add(new Leg(at, seconds, true, 2));
        return this;
    }

    private Gesture Up()
    {
        _legs.Add(new Leg(_legs[^1].To, 0f, false, 1));
        return this;
    }

    private readonly record struct Leg(Vector2 To, float Seconds, bool Held, int MinFrames);
}
