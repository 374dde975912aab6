using Highball.Content.Levels;
using Highball.Content.Menus;
using Highball.Desktop.Cli;
using Highball.Desktop.Input;
using Highball.Desktop.Windowing;
using Highball.Engine.Input;
using Raylib_cs;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Hosting;

/// <summary>
/// What the window adds to a run: its input events in order, pausing (the pause keys, the menu, losing focus) and
/// fullscreen. Focus loss pauses only a window that had focus: one on a virtual screen without a window manager
/// never gets it and plays on.
/// </summary>
public sealed class WindowPlay : IDisposable
{
    private readonly WindowEvents _events;
    private readonly PauseController _pause;
    private readonly FocusWatch _focus = new();
    private readonly bool _deviceDrivesGame;

    public WindowPlay(GameSession session, LevelCatalog catalog, HostOptions options, TextWriter log)
    {
        _events = WindowEvents.Open(session.Runtime.Screen);
        if (!_events.Lossless) log.WriteLine($"Input: {_events.Source}.");
        // A recording or a replay holds one run of one level from its start.
        _deviceDrivesGame = options.Replay is null && !options.Autoplay;
        _pause = new PauseController(session.Runtime, catalog, levelChanges: options.RecordPath is null && options.Replay is null);
    }

    /// <summary>The window's events for the game.</summary>
    public IInputSource GameInput => _pause.GameInput;

    public bool Paused => _pause.Paused;

    public bool QuitRequested => _pause.QuitRequested;

    public Scene MenuScene => _pause.Menu.Scene;

    /// <summary>Takes the window's events since the last frame and its focus; they may pause or resume the game.</summary>
    public void Poll()
    {
        if (_events.Poll(_pause.Add)) WindowMode.Toggle();
        if (_focus.Lost(Raylib.IsWindowFocused())) _pause.Pause();
        // The built-in player or a replay plays instead: the window's events only pause, and must not pile up.
        if (!_deviceDrivesGame) _pause.GameInput.Clear();
    }

    /// <summary>A frame of the pause menu (while paused).</summary>
    public void MenuFrame(float deltaTime) => _pause.MenuFrame(deltaTime);

    public void Dispose()
    {
        _pause.Dispose();
        _events.Dispose();
    }
}
