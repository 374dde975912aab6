using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Raylib_cs;

namespace Highball.Desktop.Input;

/// <summary>
/// The window's input as the engine's events, every press and release in order with the position it happened
/// at (logical pixels through the letterbox). Read from X events (<see cref="XInputReader"/>) where there are
/// some; otherwise from raylib's once-a-frame state, which loses a press and release inside one frame. F11 and
/// Alt+Enter are the window's own keys: they ask for fullscreen and reach no one else.
/// </summary>
public sealed class WindowEvents : IDisposable
{
    private const long SymSpace = 0x20, SymReturn = 0xff0d, SymKeypadEnter = 0xff8d, SymEscape = 0xff1b, SymF11 = 0xffc8;
    private const long SymAltLeft = 0xffe9, SymAltRight = 0xffea;

    private static readonly (Key Key, KeyboardKey Raylib)[] PolledKeys =
    [
        (Key.Space, KeyboardKey.Space),
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.R, KeyboardKey.R),
        (Key.S, KeyboardKey.S),
        (Key.P, KeyboardKey.P),
    ];

    private readonly LogicalScreen _screen;
    private readonly XInputReader? _x;
    private bool _altHeld;
    private Vector2 _polledPosition = new(float.NaN);

    private WindowEvents(LogicalScreen screen, XInputReader? x, string source)
    {
        _screen = screen;
        _x = x;
        Source = source;
    }

    /// <summary>Reads the open raylib window's input.</summary>
    public static WindowEvents Open(LogicalScreen screen)
    {
        var x = XInputReader.Open(out var why);
        return new WindowEvents(screen, x, x is not null ? "X input events" : $"raylib's frame state (no X input events: {why})");
    }

    /// <summary>Where the events come from, for the log.</summary>
    public string Source { get; }

    /// <summary>Whether the events come from the window system's queue (nothing lost) rather than raylib's frame state.</summary>
    public bool Lossless => _x is not null;

    /// <summary>Hands every event since the last call to <paramref name="sink"/>, in order; returns whether fullscreen was asked for.</summary>
    public bool Poll(Action<InputEvent> sink)
    {
        return _x is not null ? PollX(sink) : PollRaylib(sink);
    }

    private bool PollX(Action<InputEvent> sink)
    {
        // X reports window pixels, the size raylib renders at.
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var box = Letterbox.Fit(width, height, _screen.Width, _screen.Height);
        bool fullscreen = false;
        foreach (var e in _x!.Read(width, height))
        {
            var at = box.ToLogical(new Vector2(e.X, e.Y));
            switch (e.Kind)
            {
                case DeviceEventKind.Move: sink(InputEvent.Move(at)); break;
                case DeviceEventKind.ButtonDown: sink(InputEvent.Down(at)); break;
                case DeviceEventKind.ButtonUp: sink(InputEvent.Up(at)); break;
                case DeviceEventKind.KeyDown or DeviceEventKind.KeyUp:
                    bool down = e.Kind == DeviceEventKind.KeyDown;
                    if (e.KeySym is SymAltLeft or SymAltRight) _altHeld = down;
                    if (e.KeySym == SymF11 || (_altHeld && e.KeySym is SymReturn or SymKeypadEnter))
                    {
                        fullscreen |= down;
                        break;
                    }

                    if (ToKey(e.KeySym) is Key key) sink(down ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key));
                    break;
            }
        }

        return fullscreen;
    }

    /// <summary>The engine key for an X keysym (letters in either case), or null for keys the game does not read.</summary>
    public static Key? ToKey(long keySym) => keySym switch
    {
        SymSpace => Key.Space,
        SymEscape => Key.Escape,
        SymReturn or SymKeypadEnter => Key.Enter,
        'r' or 'R' => Key.R,
        's' or 'S' => Key.S,
        'p' or 'P' => Key.P,
        _ => null,
    };

    private bool PollRaylib(Action<InputEvent> sink)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _screen.Width, _screen.Height);
        var at = box.ToLogical(Raylib.GetMousePosition());
        if (at != _polledPosition) sink(InputEvent.Move(at));
        _polledPosition = at;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) sink(InputEvent.Down(at));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) sink(InputEvent.Up(at));
        foreach (var (key, raylibKey) in PolledKeys)
        {
            if (Raylib.IsKeyPressed(raylibKey)) sink(InputEvent.KeyDown(key));
            if (Raylib.IsKeyReleased(raylibKey)) sink(InputEvent.KeyUp(key));
        }

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter));
    }

    public void Dispose() => _x?.Dispose();
}
