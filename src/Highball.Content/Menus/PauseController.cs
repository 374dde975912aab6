using System.Numerics;
using Highball.Content.Levels;
using Highball.Engine.Input;
using Highball.Engine.Loop;

namespace Highball.Content.Menus;

/// <summary>
/// Pausing a running game: takes the device's input events in order and hands them to the game or, while it is
/// paused, to the <see cref="PauseMenu"/>. Escape or P pauses; Escape or P again, or Resume, continues. The game's
/// runtime is paused (it keeps drawing, no time passes); on resume the game is told of any release it missed, so
/// no button or key stays down in it. Restart and the level list load the level at once and continue; the volume rows change the runtime's sound settings.
/// </summary>
public sealed class PauseController : IDisposable
{
    private readonly GameRuntime _game;
    private Vector2 _position;
    private bool _held;
    private KeySet _keys;

    public PauseController(GameRuntime game, LevelCatalog catalog, bool levelChanges = true)
    {
        _game = game;
        Menu = new PauseMenu(game.Screen, catalog.Entries, Resume, Restart, LoadLevel, Quit, levelChanges, game.Audio.Settings);
    }

    public PauseMenu Menu { get; }

    /// <summary>The device's events for the game (its input source, or the inner source of a recording).</summary>
    public InputQueue GameInput { get; } = new();

    public bool Paused => _game.Paused;

    /// <summary>Quit was chosen in the menu.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after Restart or the level list loaded a level (its build index).</summary>
    public event Action<int>? LevelLoaded;

    /// <summary>Takes one device event: a pause key toggles the pause, anything else goes to whoever has the input now.</summary>
    public void Add(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown when e.Key is Key.Escape or Key.P:
                if (!_keys.Contains(e.Key))
                {
                    _keys = _keys.With(e.Key);
                    if (Paused) Resume();
                    else Pause();
                }

                return;
            case InputEventKind.KeyUp when e.Key is Key.Escape or Key.P:
                _keys = _keys.Without(e.Key);
                return;
            case InputEventKind.PointerMove:
                _position = e.Position;
                break;
            case InputEventKind.PointerDown or InputEventKind.PointerUp:
                _position = e.Position;
                _held = e.Kind == InputEventKind.PointerDown;
                break;
            case InputEventKind.KeyDown:
                _keys = _keys.With(e.Key);
                break;
            case InputEventKind.KeyUp:
                _keys = _keys.Without(e.Key);
                break;
        }

        (Paused ? Menu.Input : GameInput).Add(e);
    }

    public void Pause()
    {
        if (Paused) return;
        _game.Paused = true;
        Menu.ShowMain();
        Menu.Input.SyncTo(_position, _held, _keys);
    }

    public void Resume()
    {
        if (!Paused) return;
        _game.Paused = false;
        GameInput.SyncTo(_position, _held, _keys);
    }

    /// <summary>Loads the running level again from its start and continues.</summary>
    public void Restart() => LoadLevel(_game.CurrentScene.BuildIndex);

    public void LoadLevel(int buildIndex)
    {
        _game.LoadLevelNow(buildIndex);
        Resume();
        LevelLoaded?.Invoke(buildIndex);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>One frame of the menu while paused (its hover and clicks); nothing otherwise.</summary>
    public void MenuFrame(float deltaTime)
    {
        if (Paused) Menu.Frame(deltaTime);
    }

    public void Dispose() => Menu.Dispose();
}
