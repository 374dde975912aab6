using System.Numerics;
using Highball.Content.Levels;
using Highball.Engine.Core;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.UI;
using Highball.Game.Director;
using Highball.Game.Inventory;

namespace Highball.Testing;

/// <summary>
/// Plays a decorating level as a person would, reacting to what is on screen: it taps each paint button once
/// the panel has slid fully in, drags stickers out of the strip onto the front of the glass one at a time (the
/// failure run closes its sticker stage with Space instead), and taps the screen once the run waits for the final
/// tap. Frame times come from a repeating list, so irregular rates play the same script.
/// </summary>
public sealed class LevelPlayer : IDisposable
{
    private static readonly Vector2 ScreenCentre = new(540f, 960f);
    private readonly float[] _frameTimes;
    private readonly HashSet<PaintBottleButton> _pressed = [];
    private int _frame;
    private static readonly float[] StickerHeights = [0.55f, 0.85f, 1.1f, 0.7f, 0.95f];
    private bool _spacePressed;
    private int _dragged;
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
            case 9 when director.Mode == 2 && !_spacePressed && director.FFTDADI__FeelFreeToDragAndDropInventory!.useMe:
                _spacePressed = true;
                Input.Key(Key.Space);
                break;
            case 9 when director.Mode == 0 && director.FFTDADIReady:
                DragSticker(director);
                break;
            case 21 when !_tapped && director.Mode == 0:
                _tapped = true;
                Input.Tap(ScreenCentre);
                break;
        }
    }

    /// <summary>Stickers that the player has dragged onto the glass so far.</summary>
    public int StickersDragged => _dragged;

    private void DragSticker(GlobalManager director)
    {
        var strip = director.FFTDADI__FeelFreeToDragAndDropInventory!;
        var band = strip.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        if (band.YMin < -1f || strip.hadMouse) return; // still sliding in, or a press is in progress
        var icon = strip.InventoryObjectS.Values
            .Select(i => i.Transform.Position)
            .Where(p => p.X > 100f && p.X < 980f)
            .OrderBy(p => MathF.Abs(p.X - 540f))
            .FirstOrDefault();
        if (icon == default) return;

        var glass = director.LongGlass06!.Transform.Position;
        float height = StickerHeights[_dragged % StickerHeights.Length];
        var front = Runtime.CurrentScene.MainCamera!.WorldToScreenPoint(glass + new Vector3(0f, height, -0.36f));
        var from = new Vector2(icon.X, icon.Y);
        var to = new Vector2(front.X, front.Y);
        Input.Press(from);
        for (int i = 1; i <= 20; i++) Input.MoveHeld(Vector2.Lerp(from, to, i / 20f));
        Input.Idle(10).Release(to).Idle(2);
        _dragged++;
    }

    public IEnumerable<LogEntry> Errors => Runtime.Log.Entries.Where(e => e.Level != LogLevel.Info);

    public void Dispose()
    {
        // The shared instance is process-wide; tests that use it run one at a time, so the player leaves it clear.
        GlobalManager.globalManager = null;
        Runtime.Dispose();
    }
}
