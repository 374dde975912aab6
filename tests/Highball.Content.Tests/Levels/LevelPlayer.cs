using System.Numerics;
using Highball.Content.Levels;
using Highball.Engine.Core;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.UI;
using Highball.Game.Director;
using Highball.Game.Inventory;


namespace Highball.Content.Tests.Levels;

/// <summary>
/// Plays a decorating level as a person would, reacting to what is on screen: it taps each paint button once
/// the panel has slid fully in, presses Space at the sticker stage, and taps the screen once the run waits for
/// the final tap. Frame times come from a repeating list, so irregular rates play the same script.
/// </summary>
internal sealed class LevelPlayer : IDisposable
{
    private static readonly Vector2 ScreenCentre = new(540f, 960f);
    private readonly float[] _frameTimes;
    private readonly HashSet<PaintBottleButton> _pressed = [];
    private int _frame;
    private bool _spacePressed;
    private bool _tapped;

    public LevelPlayer(int level, params float[] frameTimes)
    {
        _frameTimes = frameTimes;
        Runtime = new GameRuntime(GameLevels.CreateRegistry()) { InputSource = Input };
        Runtime.LoadLevelNow(level);
    }

    public GameRuntime Runtime { get; }

    public ScriptedInput Input { get; } = new();

    public GlobalManager Director => Runtime.CurrentScene.FindFirst<GlobalManager>()!;

    public int Frames { get; private set; }

    /// <summary>Plays until <paramref name="done"/> holds; false when <paramref name="maxSeconds"/> of play pass first.</summary>
    public bool PlayUntil(Func<bool> done, float maxSeconds = 60f)
    {
        double start = Runtime.Time.Elapsed;
        while (!done())
        {
            if (Runtime.Time.Elapsed - start > maxSeconds) return false;
            Step();
        }

        return true;
    }

    /// <summary>One frame, after queuing whatever a player would do now.</summary>
    public void Step()
    {
        if (Input.Pending == 0) React();
        Runtime.Frame(_frameTimes[_frame++ % _frameTimes.Length]);
        Frames++;
    }

    private void React()
    {
        var director = Director;
        switch (director.Steps)
        {
            case 2:
                foreach (var button in Runtime.CurrentScene.FindAll<PaintBottleButton>())
                {
                    var rect = button.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                    if (_pressed.Contains(button) || rect.YMin < 0f) continue;
                    _pressed.Add(button);
                    Input.Tap(rect.Center);
                    return;
                }

                break;
            case 9 when !_spacePressed && director.FFTDADI__FeelFreeToDragAndDropInventory!.useMe:
                _spacePressed = true;
                Input.Key(Key.Space);
                break;
            case 21 when !_tapped && director.Mode == 0:
                _tapped = true;
                Input.Tap(ScreenCentre);
                break;
        }
    }

    public IEnumerable<LogEntry> Errors => Runtime.Log.Entries.Where(e => e.Level != LogLevel.Info);

    public void Dispose() => Runtime.Dispose();
}
