using System.Numerics;
using Highball.Content.Levels;
using Highball.Engine.Audio;
using Highball.Engine.Core;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Content.Menus;

/// <summary>
/// The pause menu: a UI scene of its own, drawn over the game's last frame (which it dims) and routed like any UI.
/// It lives in a runtime of its own so that opening it adds nothing to the game's scene: a paused and resumed run
/// ends exactly as one never paused. Two pages: the main one (Resume, Restart level, Levels, Quit) and the list of
/// levels by name, the story levels first.
/// </summary>
public sealed class PauseMenu : IDisposable
{
    public const string ResumeName = "Resume";
    public const string RestartName = "Restart Level";
    public const string LevelsName = "Levels";
    public const string QuitName = "Quit";
    public const string BackName = "Back";
    public const string SoundName = "Sound";
    public const string MusicName = "Music";

    /// <summary>How much one press of a volume row's "-" or "+" changes it.</summary>
    public const float VolumeStep = 0.1f;

    private const float PanelWidth = 800f, RowWidth = 660f, Padding = 56f;
    private static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    private static readonly Color PanelColor = new(0.1f, 0.11f, 0.16f, 0.94f);

    private readonly Action _resume;
    private readonly Action _restart;
    private readonly Action<int> _load;
    private readonly Action _quit;
    private readonly List<LevelEntry> _levels;
    private readonly bool _levelChanges;
    private readonly AudioSettings? _audio;
    private GameObject _main = null!;
    private GameObject _levelPage = null!;

    /// <param name="levelChanges">Whether Restart level and Levels are offered (not while a run is recorded or replayed).</param>
    /// <param name="audio">The sound settings the volume rows change; without them the menu has no volume rows.</param>
    public PauseMenu(LogicalScreen screen, IEnumerable<LevelEntry> levels, Action resume, Action restart, Action<int> load, Action quit,
        bool levelChanges = true, AudioSettings? audio = null)
    {
        (_resume, _restart, _load, _quit, _levelChanges, _audio) = (resume, restart, load, quit, levelChanges, audio);
        // Story levels (the decorating runs and the spray run) first, then the test stages, each by build index.
        _levels = [.. levels.OrderBy(e => e.Index < GameLevels.ShowcaseIndex ? 0 : 1).ThenBy(e => e.Index)];
        Runtime = new GameRuntime { Screen = screen, InputSource = Input };
        Runtime.LoadSceneNow(Build, "Pause Menu");
    }

    /// <summary>The menu's own runtime; its scene's UI draw list is what the host draws over the game.</summary>
    public GameRuntime Runtime { get; }

    public Scene Scene => Runtime.CurrentScene;

    /// <summary>Events for the menu, fed by the pause controller while the game is paused.</summary>
    public InputQueue Input { get; } = new();

    public bool ShowingLevels => _levelPage.ActiveSelf;

    /// <summary>The button at <paramref name="name"/> on the page shown (a row's name, or "row/Down" and "row/Up" of a volume row), or null.</summary>
    public Button? FindButton(string name) =>
        (ShowingLevels ? _levelPage : _main).Transform.Find("Rows/" + name)?.GameObject.GetComponent<Button>();

    public void ShowMain()
    {
        _levelPage.SetActive(false);
        _main.SetActive(true);
    }

    public void ShowLevels()
    {
        _main.SetActive(false);
        _levelPage.SetActive(true);
    }

    /// <summary>Runs one frame of the menu: its input is routed, its buttons answer.</summary>
    public void Frame(float deltaTime) => Runtime.Frame(deltaTime);

    /// <summary>The button for a level in the level list.</summary>
    public static string LevelButtonName(int index) => $"Level {index}";

    private void Build(Scene scene)
    {
        var canvas = UIFactory.CreateRoot(scene, "Pause Canvas");
        var root = canvas.Transform;
        var screen = scene.Runtime.Screen;
        // Full-screen and a click target, so nothing under the menu can be reached.
        UIFactory.CreateImage(root, "Dim", new Vector2(screen.Width, screen.Height), Dim).RaycastTarget = true;

        _main = Page(root, "Main", column =>
        {
            column.AddCaption("Title", "Paused", 150f, 88f);
            column.AddButton(ResumeName, "Resume", _resume);
            if (_levelChanges)
            {
                column.AddButton(RestartName, "Restart level", _restart);
                column.AddButton(LevelsName, "Levels", ShowLevels);
            }
            else
            {
                column.AddCaption("No Level Changes", "A recorded or replayed run keeps its level.", 90f, 36f);
            }

            if (_audio is { } audio)
            {
                column.AddStepper(SoundName, () => $"Sound {Percent(audio.SoundVolume)}", () => audio.SoundVolume = Stepped(audio.SoundVolume, -1),
                    () => audio.SoundVolume = Stepped(audio.SoundVolume, +1));
                column.AddStepper(MusicName, () => $"Music {Percent(audio.MusicVolume)}", () => audio.MusicVolume = Stepped(audio.MusicVolume, -1),
                    () => audio.MusicVolume = Stepped(audio.MusicVolume, +1));
            }

            column.AddButton(QuitName, "Quit", _quit);
            column.AddCaption("Hint", "Escape or P continues", 56f, 34f).Color = new Color(0.7f, 0.72f, 0.8f, 1f);
        });

        _levelPage = Page(root, "Level List", column =>
        {
            column.AddCaption("Title", "Levels", 120f, 72f);
            bool story = true;
            column.AddCaption("Story", "Story", 64f, 40f);
            foreach (var level in _levels)
            {
                if (story && level.Index >= GameLevels.ShowcaseIndex)
                {
                    story = false;
                    column.AddCaption("Stages", "Test stages", 64f, 40f);
                }

                int index = level.Index;
                column.AddButton(LevelButtonName(index), level.Name, () => _load(index));
            }

            column.AddButton(BackName, "Back", ShowMain);
        }, rowHeight: 96f, gap: 14f, fontSize: 46f);
        _levelPage.SetActive(false);
    }

    /// <summary>The text a volume row shows for <paramref name="volume"/> (0..1): a whole percentage.</summary>
    public static string Percent(float volume) => $"{MathF.Round(volume * 100f):0} %";

    // One step down or up, landing on whole steps so repeated presses reach 0 and 1 exactly.
    private static float Stepped(float volume, int direction) => Math.Clamp(MathF.Round(volume / VolumeStep) + direction, 0f, 1f / VolumeStep) * VolumeStep;

    // A panel centred on the screen, as tall as its rows.
    private static GameObject Page(Transform root, string name, Action<MenuColumn> rows, float rowHeight = 124f, float gap = 30f, float fontSize = 56f)
    {
        var panel = UIFactory.CreateImage(root, name, Vector2.Zero, PanelColor);
        var rowsElement = UIFactory.CreateElement(panel.Transform, "Rows", Vector2.Zero);
        var column = new MenuColumn(rowsElement.Transform, RowWidth, rowHeight, gap, 0f) { FontSize = fontSize };
        rows(column);
        rowsElement.Transform.LocalPosition = new Vector3(0f, column.Height / 2f, 0f);
        panel.RectTransform!.Size = new Vector2(PanelWidth, column.Height + 2 * Padding);
        return panel.GameObject;
    }

    public void Dispose() => Runtime.Dispose();
}
