using System.Numerics;
using Highball.Content.Guidance;
using Highball.Content.Pictures;
using Highball.Engine.Core;
using Highball.Engine.Input;
using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Director;

namespace Highball.Content.Endings;

/// <summary>
/// The next step at the end of every run, read from the director's public state and never changing it:
/// <list type="bullet">
/// <item>decorating run (mode 0): at the final tap, the "tap to make another" prompt (the level's own banner
/// where the director shows one) and Save picture; the director's tap still reloads;</item>
/// <item>failure run (mode 2): once its banner shows, Try again (this level), Next (level 0) and Save picture;</item>
/// <item>automatic run (mode 1): once every body has settled after the collapse, Watch again and Play.</item>
/// </list>
/// Save picture (its button or the S key) asks the host for a picture of the glass and shows where it went.
/// </summary>
public sealed class EndPanel : Script
{
    public const string PromptText = "Lovely! Tap to make another";
    public const string SaveName = "Save picture";

    /// <summary>Seconds between the failure banner and its buttons, so the banner is read first.</summary>
    public const float FailureDelay = 1f;

    /// <summary>A body moving slower than this (m/s) counts as at rest.</summary>
    public const float RestSpeed = 0.05f;

    /// <summary>Seconds every body must stay at rest; and the longest wait after the collapse whatever they do.</summary>
    public const float RestSeconds = 1f;

    public const float MaxSettleSeconds = 8f;

    public GlobalManager? director;
    public GameObject? prompt;
    public GameObject? buttons;
    public GameObject? notice;
    public int retryLevel;
    public int nextLevel;

    private double _endSince = double.NaN;
    private double _restSince = double.NaN;
    private double _noticeUntil;
    private bool _shown;

    /// <summary>Whether the end panel's buttons are up.</summary>
    public bool Shown => _shown;

    /// <summary>The end of a decorating or failure run: prompt, buttons and Save picture over the level's UI root.</summary>
    public static EndPanel Attach(Canvas root, GlobalManager director, int retryLevel, int nextLevel)
    {
        var layer = UIFactory.CreateElement(root.Transform, "End panel", root.GameObject.GetComponent<RectTransform>()!.Size);
        var panel = layer.GameObject.AddComponent<EndPanel>();
        panel.director = director;
        panel.retryLevel = retryLevel;
        panel.nextLevel = nextLevel;
        panel.prompt = TextPlates.Create(layer.Transform, "Prompt", new Vector2(960f, 150f), PromptText, 68f, TextPlates.Praise, Banners.Place).GameObject;
        var row = UIFactory.CreateElement(layer.Transform, "Buttons", new Vector2(1000f, 400f), new Vector3(0f, -815f, 0f));
        if (director.Mode == 2)
        {
            TextPlates.CreateButton(row.Transform, "Try again", new Vector2(440f, 120f), "Try again", TextPlates.Action, panel.TryAgain, new Vector3(-250f, 70f, 0f));
            TextPlates.CreateButton(row.Transform, "Next", new Vector2(440f, 120f), "Next", TextPlates.Action, panel.Next, new Vector3(250f, 70f, 0f));
        }

        SaveButton(row.Transform, panel, new Vector3(0f, -70f, 0f));
        panel.buttons = row.GameObject;
        panel.notice = TextPlates.Create(layer.Transform, "Picture notice", new Vector2(1000f, 130f), "", 42f, TextPlates.Hint, new Vector3(0f, 655f, 0f)).GameObject;
        panel.prompt.SetActive(false);
        row.GameObject.SetActive(false);
        panel.notice.SetActive(false);
        return panel;
    }

    /// <summary>The end of the automatic run: Watch again and Play once the collapse has come to rest.</summary>
    public static EndPanel AttachToAutoRun(Scene scene, GlobalManager director, int level, int playLevel)
    {
        var root = UIFactory.CreateRoot(scene, "End Canvas");
        var panel = Attach(root, director, level, playLevel);
        var row = panel.buttons!.Transform;
        row.Find(SaveName)!.GameObject.SetActive(false);
        // Over the back wall: the bodies come to rest in the lower part of the view from above.
        row.LocalPosition = new Vector3(0f, 760f, 0f);
        TextPlates.CreateButton(row, "Watch again", new Vector2(440f, 120f), "Watch again", TextPlates.Action, panel.TryAgain, new Vector3(-250f, 70f, 0f));
        TextPlates.CreateButton(row, "Play", new Vector2(440f, 120f), "Play", TextPlates.Action, panel.Next, new Vector3(250f, 70f, 0f));
        return panel;
    }

    public void TryAgain() => Runtime.LoadLevel(retryLevel);

    public void Next() => Runtime.LoadLevel(nextLevel);

    /// <summary>Asks the host for a picture of the glass; the notice says where it went, or why it did not.</summary>
    public void SavePicture()
    {
        var glass = director!.LongGlass06;
        if (glass is null) return;
        if (Runtime.Renderer is not IGlassPictureTaker taker)
        {
            ShowNotice("Pictures are taken in the game's window");
            return;
        }

        ShowNotice("Saving the picture…");
        taker.RequestGlassPicture(glass, r => ShowNotice(r.Message));
    }

    protected override void Start()
    {
        // A picture saved by the press that also reloaded the level is announced here, in the level it loaded.
        if (Runtime.Renderer is IGlassPictureTaker { LastPicture: { } last } && Runtime.Time.Elapsed - last.At < 1.0) ShowNotice(last.Message);
    }

    protected override void Update()
    {
        var d = director!;
        double now = Runtime.Time.Elapsed;
        bool end = d.Mode switch
        {
            0 => d.Steps == DirectorFinalTapStep,
            2 => d.CR is { } cr && cr.ActiveSelf,
            1 => d.Steps >= 6 && Settled(now),
            _ => false,
        };

        if (end && double.IsNaN(_endSince)) _endSince = now;
        if (end && d.Mode == 0 && !(d.mf2 is { } mf2 && mf2.ActiveSelf)) prompt!.SetActive(true);
        if (end && !_shown && (d.Mode != 2 || now - _endSince >= FailureDelay))
        {
            _shown = true;
            buttons!.SetActive(true);
        }

        if (_shown && d.Mode != 1 && Input.KeyDown(Key.S)) SavePicture();
        if (notice!.ActiveSelf && now >= _noticeUntil) notice.SetActive(false);
    }

    private const int DirectorFinalTapStep = 21;

    // After the collapse: every body slower than the rest speed for a second, or at most a few seconds on.
    private bool Settled(double now)
    {
        if (double.IsNaN(_endSince)) _endSince = now;
        bool still = true;
        foreach (var body in Scene.FindAll<RigidBody>())
        {
            if (body.IsActiveAndEnabled && body.Velocity.Length() > RestSpeed) still = false;
        }

        if (!still) _restSince = double.NaN;
        else if (double.IsNaN(_restSince)) _restSince = now;
        return (!double.IsNaN(_restSince) && now - _restSince >= RestSeconds) || now - _endSince >= MaxSettleSeconds;
    }

    private void ShowNotice(string message)
    {
        TextPlates.Label(notice!).Content = message;
        notice!.SetActive(true);
        _noticeUntil = Runtime.Time.Elapsed + 4.0;
    }

    // Acts on the press, not the click: at the decorating run's end the same press reloads the level, and the
    // picture must be taken while the glass is still there.
    private static void SaveButton(Transform parent, EndPanel panel, Vector3 at)
    {
        var plate = TextPlates.Create(parent, SaveName, new Vector2(440f, 100f), "Save picture (S)", 46f, TextPlates.Quiet, at);
        plate.RaycastTarget = true;
        plate.GameObject.AddComponent<PointerEventReceiver>().AddHandler(PointerEventType.Down, panel.SavePicture);
    }
}
