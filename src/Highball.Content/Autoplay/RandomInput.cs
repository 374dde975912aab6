using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.UI;

namespace Highball.Content.Autoplay;

/// <summary>
/// Seeded random input for robustness runs: taps, drags, flicks, long holds, press and release inside one frame,
/// Space, presses off the screen's edge, and pauses. Many presses aim at UI elements on screen, so panels and strips
/// are hit while they slide. It does not try to play well; it tries to find what breaks.
/// </summary>
public sealed class RandomInput : IInputSource
{
    private readonly GameRuntime _runtime;
    private readonly Random _random;
    private readonly UIDrawList _drawList = new();
    private Gesture? _gesture;
    private int _idleFrames;
    private Vector2 _pointer;

    public RandomInput(GameRuntime runtime, int seed)
    {
        _runtime = runtime;
        _random = new Random(seed);
        _pointer = new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f);
    }

    public int Gestures { get; private set; }

    public InputFrame Sample(int frame, float deltaTime)
    {
        if (_gesture is null && _idleFrames > 0)
        {
            _idleFrames--;
            return InputFrame.Idle(_pointer);
        }

        if (_gesture is null)
        {
            var choice = Choose();
            if (choice is InputFrame single) return single;
        }

        if (_gesture is null) return InputFrame.Idle(_pointer);
        var f = _gesture.Next(deltaTime);
        _pointer = f.PointerPosition;
        if (_gesture.Done)
        {
            _gesture = null;
            _idleFrames = _random.Next(0, 12);
        }

        return f;
    }

    private InputFrame? Choose()
    {
        Gestures++;
        int roll = _random.Next(100);
        var at = Point();
        switch (roll)
        {
            case < 25:
                _gesture = Gesture.Tap(_pointer, at, (float)_random.NextDouble() * 0.15f);
                return null;
            case < 50:
                _gesture = Gesture.Drag(_pointer, [(at, 0f), (Point(), (float)_random.NextDouble()), (Point(), (float)_random.NextDouble() * 0.8f)], (float)_random.NextDouble() * 0.3f);
                return null;
            case < 62:
                // A flick: a long way in a few frames, let go while moving.
                var to = at + new Vector2(_random.Next(-900, 900), _random.Next(-1500, 1500));
                _gesture = Gesture.Drag(_pointer, [(at, 0f), (to, 0.03f)], 0f);
                return null;
            case < 70:
                _gesture = Gesture.Tap(_pointer, at, 0.5f + (float)_random.NextDouble() * 2f);
                return null;
            case < 76:
                _pointer = at;
                return new InputFrame(at, false, PointerPressed: true, PointerReleased: true);
            case < 84:
                return new InputFrame(_pointer, _runtime.Input.PointerHeld, KeysDown: KeySet.Of(Key.Space), KeysHeld: KeySet.Of(Key.Space));
            default:
                _idleFrames = _random.Next(1, 90);
                return InputFrame.Idle(_pointer);
        }
    }

    // Half the time a point on something the UI draws; otherwise anywhere, now and then a little off the screen.
    private Vector2 Point()
    {
        var screen = _runtime.Screen;
        if (_random.Next(2) == 0)
        {
            _drawList.Rebuild(_runtime.CurrentScene);
            var commands = _drawList.Commands;
            if (commands.Count > 0)
            {
                var b = commands[_random.Next(commands.Count)].Bounds;
                return new Vector2(b.X + (float)_random.NextDouble() * b.Width, b.Y + (float)_random.NextDouble() * b.Height);
            }
        }

        float margin = _random.Next(10) == 0 ? 200f : 0f;
        return new Vector2(
            -margin + (float)_random.NextDouble() * (screen.Width + 2 * margin),
            -margin + (float)_random.NextDouble() * (screen.Height + 2 * margin));
    }
}
