using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Raylib_cs;

namespace Highball.Desktop.Input;

/// <summary>
/// The window's mouse and keyboard as the engine's input: the left button is the primary pointer, its position
/// converted to logical pixels through the letterbox. raylib polls events when a frame is presented, so a
/// sample reads the state of the frame before.
/// </summary>
public sealed class WindowInput(LogicalScreen screen) : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.Space, KeyboardKey.Space),
        (Key.Escape, KeyboardKey.Escape),
        (Key.Enter, KeyboardKey.Enter),
        (Key.R, KeyboardKey.R),
        (Key.S, KeyboardKey.S),
    ];

    public InputFrame Sample(int frame, float deltaTime)
    {
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), screen.Width, screen.Height);
        Vector2 position = box.ToLogical(Raylib.GetMousePosition());
        var down = default(KeySet);
        var held = default(KeySet);
        foreach (var (key, raylibKey) in Keys)
        {
            if (Raylib.IsKeyPressed(raylibKey)) down = down.With(key);
            if (Raylib.IsKeyDown(raylibKey)) held = held.With(key);
        }

        return new InputFrame(
            position,
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            down,
            held);
    }
}
