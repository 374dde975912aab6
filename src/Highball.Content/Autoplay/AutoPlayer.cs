using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Content.Autoplay;

/// <summary>
/// A built-in player that plays any level through the same input path as a person. Each frame it looks at what
/// the last frame put on screen (the UI draw list, hit tests, the glass as the main camera shows it) and answers
/// with pointer presses, drags and releases in logical screen pixels, or the Space key:
/// <list type="bullet">
/// <item>every button shown and at rest is tapped once (the paint panel, an end panel once its label is read), and
/// again if they stay up too long;</item>
/// <item>an icon at rest inside a pointer-receiving container (the sticker strip) is dragged out of it, up onto
/// the glass, held there a moment and let go; Space is pressed if the strip stays up too long;</item>
/// <item>with nothing to press for a while it taps an empty spot, which is how a finished run is closed; a text
/// that has just come up (a prompt) is read first.</item>
/// </list>
/// It reads the scene only to see (positions, visibility, names) and never calls or writes game scripts. It keeps
/// no random state of its own, so a run with the same seed and frame times is the same run.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    private static readonly Vector2[] EmptySpotCandidates =
    [
        new(0.5f, 0.95f), new(0.1f, 0.95f), new(0.9f, 0.95f), new(0.1f, 0.6f), new(0.9f, 0.6f), new(0.5f, 0.75f),
    ];

    private readonly GameRuntime _runtime;
    private readonly UIDrawList _drawList = new();
    private readonly Dictionary<GameObject, (UIRect Rect, double Since)> _placement = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<GameObject> _tapped = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<GameObject> _drawn = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<GameObject> _containers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, UIRect> _drawnBounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Target> _buttons = [];
    private readonly List<Target> _icons = [];
    private Scene? _scene;
    private Gesture? _gesture;
    private Vector2 _pointer;
    private double _time;
    private double _busyUntil;
    private float _pauseAfter;
    private double _lastInteractive;
    private double _lastTap;
    private double? _stripSince;
    private double _lastStripSeen = double.NegativeInfinity;
    private double _readUntil;
    private readonly Dictionary<GameObject, double> _textsShown = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<GameObject> _textsNow = new(ReferenceEqualityComparer.Instance);

    public AutoPlayer(GameRuntime runtime, AutoplayOptions? options = null)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Options = options ?? new AutoplayOptions();
        _pointer = new Vector2(runtime.Screen.Width / 2f, runtime.Screen.Height / 2f);
    }

    public AutoplayOptions Options { get; }

    public int Taps { get; private set; }

    public int Drags { get; private set; }

    public int SpacePresses { get; private set; }

    /// <summary>Taps on an empty spot (closing taps).</summary>
    public int IdleTaps { get; private set; }

    /// <summary>What the player did last, for logs and failing tests.</summary>
    public string LastAction { get; private set; } = "nothing yet";

    public InputFrame Sample(int frame, float deltaTime)
    {
        var scene = _runtime.CurrentScene;
        if (!ReferenceEquals(scene, _scene)) Reset(scene);
        _time += _runtime.Time.Clamp(deltaTime);

        if (_gesture is not null) return Continue(deltaTime);

        Look(scene);
        if (_time < _busyUntil) return Rest();

        if (NextButton() is { } button)
        {
            _tapped.Add(button.Element);
            Taps++;
            LastAction = $"tap button '{button.Element.Name}' at {button.Point}";
            return Start(Gesture.Tap(_pointer, button.Point, Options.TapHoldSeconds), Options.PauseAfterTapSeconds, deltaTime);
        }

        if (_icons.Count > 0)
        {
            _stripSince ??= _time;
            if (_time - _stripSince.Value >= Options.StickerStageSpaceSeconds)
            {
                _stripSince = _time;
                SpacePresses++;
                LastAction = "press Space: the sticker stage went on too long";
                return Start(Gesture.Key(_pointer, Key.Space), Options.PauseAfterTapSeconds, deltaTime);
            }

            if (NextIcon() is { } icon) return Start(DragToGlass(scene, icon), Options.PauseAfterDragSeconds, deltaTime);
        }

        if (_time - Math.Max(_lastInteractive, _lastTap) >= Options.IdleTapSeconds && _time >= _readUntil)
        {
            _lastTap = _time;
            IdleTaps++;
            var spot = EmptySpot(scene);
            LastAction = $"tap an empty spot at {spot}";
            return Start(Gesture.Tap(_pointer, spot, Options.TapHoldSeconds), Options.PauseAfterTapSeconds, deltaTime);
        }

        return Rest();
    }

    private void Reset(Scene scene)
    {
        _scene = scene;
        _gesture = null;
        _placement.Clear();
        _tapped.Clear();
        _time = 0;
        _busyUntil = 0;
        _lastInteractive = 0;
        _lastTap = 0;
        _stripSince = null;
        _lastStripSeen = double.NegativeInfinity;
        _readUntil = 0;
        _textsShown.Clear();
    }

    private InputFrame Start(Gesture gesture, float pauseAfter, float deltaTime)
    {
        _gesture = gesture;
        _busyUntil = double.PositiveInfinity;
        _pauseAfter = pauseAfter;
        return Continue(deltaTime);
    }

    private InputFrame Continue(float deltaTime)
    {
        var f = _gesture!.Next(deltaTime);
        _pointer = f.PointerPosition;
        if (_gesture.Done)
        {
            _gesture = null;
            _busyUntil = _time + _pauseAfter;
        }

        return f;
    }

    private InputFrame Rest() => InputFrame.Idle(_pointer);

    // ---- seeing ----

    private void Look(Scene scene)
    {
        _buttons.Clear();
        _icons.Clear();
        var ui = scene.GetSystem<UISystem>();
        if (ui is null) return;

        _drawList.Rebuild(scene);
        _drawn.Clear();
        _textsNow.Clear();
        _containers.Clear();
        _drawnBounds.Clear();
        var screen = new UIRect(0f, 0f, _runtime.Screen.Width, _runtime.Screen.Height);
        foreach (var c in _drawList.Commands)
        {
            var b = c.Bounds.Intersect(screen);
            if (c.Clip is { } clip) b = b.Intersect(clip);
            if (b.IsEmpty) continue;
            _drawn.Add(c.Element);
            if (c.Kind == UIDrawKind.Text) _textsNow.Add(c.Element);
            _drawnBounds[c.Element] = _drawnBounds.TryGetValue(c.Element, out var prev) ? Union(prev, b) : b;
        }

        foreach (var (element, bounds) in _drawnBounds)
        {
            bool button = element.GetComponent<Button>() is { CanReceive: true };
            var container = button ? null : ReceivingContainer(element);
            if (!button && container is null) continue;
            if (element.GetComponent<PointerEventReceiver>() is not { CanReceive: true } && !button) continue;
            if (container is not null) _containers.Add(container);

            var point = bounds.Center;
            if (ui.HitTest(point) != element) continue;
            bool settled = Settled(element, bounds) && (container is null || Settled(container, container.GetComponent<RectTransform>()!.ScreenRect));
            if (!settled) continue;
            if (button) _buttons.Add(new Target(element, point, null));
            else _icons.Add(new Target(element, point, container));
        }

        // A text that has just come up (a prompt, a banner) is read before the screen is tapped on.
        foreach (var t in _textsNow)
        {
            if (!_textsShown.ContainsKey(t))
            {
                _textsShown[t] = _time;
                _readUntil = _time + Options.ReadSeconds;
            }
        }

        foreach (var gone in _textsShown.Keys.Where(k => !_textsNow.Contains(k)).ToList()) _textsShown.Remove(gone);

        // Forget places of things no longer drawn, so a returning element waits to settle again.
        foreach (var gone in _placement.Keys.Where(k => !_drawn.Contains(k) && !_containers.Contains(k)).ToList()) _placement.Remove(gone);

        if (_buttons.Count > 0 || _icons.Count > 0) _lastInteractive = _time;
        if (_icons.Count > 0) _lastStripSeen = _time;
        else if (_time - _lastStripSeen > 2.0) _stripSince = null;

        _buttons.Sort(static (a, b) => a.Point.X != b.Point.X ? a.Point.X.CompareTo(b.Point.X) : b.Point.Y.CompareTo(a.Point.Y));
        _icons.Sort(static (a, b) => a.Point.X.CompareTo(b.Point.X));
    }

    private bool Settled(GameObject element, UIRect rect)
    {
        if (!_placement.TryGetValue(element, out var p) || !Near(p.Rect, rect))
        {
            _placement[element] = (rect, _time);
            return false;
        }

        return _time - p.Since >= Options.SettleSeconds;
    }

    private static bool Near(UIRect a, UIRect b) =>
        Math.Abs(a.X - b.X) < 0.5f && Math.Abs(a.Y - b.Y) < 0.5f && Math.Abs(a.Width - b.Width) < 0.5f && Math.Abs(a.Height - b.Height) < 0.5f;

    private static UIRect Union(UIRect a, UIRect b) => UIRect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    // The nearest ancestor element that itself takes pointer events: the strip an icon sits in.
    private static GameObject? ReceivingContainer(GameObject element)
    {
        for (var p = element.Transform.Parent; p is not null; p = p.Parent)
        {
            var go = p.GameObject;
            if (go.GetComponent<Canvas>() is not null) return null;
            if (go.GetComponent<RectTransform>() is not null && go.GetComponent<PointerEventReceiver>() is { CanReceive: true }) return go;
        }

        return null;
    }

    // ---- deciding ----

    private Target? NextButton()
    {
        foreach (var b in _buttons)
        {
            if (!_tapped.Contains(b.Element) && LabelRead(b.Element)) return b;
        }

        // All pressed and still shown: something did not take; try them again after a while.
        if (_buttons.Count > 0 && _time - _lastTap >= Options.RetryButtonsSeconds)
        {
            _tapped.Clear();
            _lastTap = _time;
            return _buttons[0];
        }

        return null;
    }

    private Target? NextIcon() => _icons.Count == 0 ? null : _icons[Drags % _icons.Count];

    // A labelled button (an end panel's) is pressed once its label has been up long enough to read.
    private bool LabelRead(GameObject button)
    {
        foreach (var text in button.GetComponentsInChildren<Text>())
        {
            if (_textsShown.TryGetValue(text.GameObject, out double since) && _time - since < Options.ReadSeconds) return false;
        }

        return true;
    }

    private Gesture DragToGlass(Scene scene, Target icon)
    {
        var containerRect = icon.Container!.GetComponent<RectTransform>()!.ScreenRect;
        var glass = GlassOnScreen(scene);
        var target = glass is { } g ? g.Center + new Vector2(StickerSpread(Drags).X * g.Width, StickerSpread(Drags).Y * g.Height) : new Vector2(_runtime.Screen.Width / 2f, _runtime.Screen.Height * 0.55f);
        float screenTop = _runtime.Screen.Height - 1f;
        // Leave the strip straight up first: the hand-over happens as the finger crosses its edge.
        var exit = new Vector2(icon.Point.X, Math.Min(containerRect.YMax + 60f, screenTop));
        if (containerRect.YMax + 60f > screenTop) exit = new Vector2(icon.Point.X, Math.Max(containerRect.YMin - 60f, 1f));
        Drags++;
        LastAction = $"drag icon '{icon.Element.Name}' from {icon.Point} to {target}";
        return Gesture.Drag(_pointer, [(icon.Point, 0f), (exit, Options.DragSeconds * 0.4f), (target, Options.DragSeconds * 0.6f)], Options.HoverSeconds);
    }

    // Stickers go to a few spots across the middle of the glass instead of on top of each other.
    private static Vector2 StickerSpread(int n) => (n % 4) switch
    {
        0 => new Vector2(0f, 0.05f),
        1 => new Vector2(-0.2f, -0.1f),
        2 => new Vector2(0.2f, 0.15f),
        _ => new Vector2(0.05f, -0.2f),
    };

    /// <summary>The glass's screen bounds as the main camera shows it (logical pixels), or null when it is not in view.</summary>
    private UIRect? GlassOnScreen(Scene scene)
    {
        var camera = scene.MainCamera;
        var glass = scene.FindDeep(Options.GlassName);
        if (camera is null || glass is null || !glass.ActiveInHierarchy) return null;
        var m = glass.Transform.LocalToWorldMatrix;
        var mesh = glass.GetComponent<MeshFilter>()?.Mesh;
        var b = mesh?.Bounds ?? new Bounds(Vector3.Zero, Vector3.Zero);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var s = camera.WorldToScreenPoint(Vector3.Transform(corner, m));
            if (!(s.Z > 0f) || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return null;
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }

        var screen = new UIRect(0f, 0f, _runtime.Screen.Width, _runtime.Screen.Height);
        var onScreen = UIRect.FromMinMax(min, max).Intersect(screen);
        return onScreen.IsEmpty && mesh is not null ? null : onScreen;
    }

    // A spot with no UI receiver and, where the scene has physics, nothing under it for the pointer ray to find.
    private Vector2 EmptySpot(Scene scene)
    {
        var ui = scene.GetSystem<UISystem>();
        var physics = scene.GetSystem<PhysicsWorld>();
        var camera = scene.MainCamera;
        Vector2? firstWithoutUi = null;
        foreach (var c in EmptySpotCandidates)
        {
            var p = new Vector2(c.X * _runtime.Screen.Width, c.Y * _runtime.Screen.Height);
            if (ui?.HitTest(p) is not null) continue;
            firstWithoutUi ??= p;
            if (physics is null || camera is null) return p;
            var ray = camera.ScreenPointToRay(p);
            if (physics.RaycastAll(ray.Origin, ray.Direction).Length == 0) return p;
        }

        return firstWithoutUi ?? new Vector2(_runtime.Screen.Width / 2f, _runtime.Screen.Height * 0.95f);
    }

    private readonly record struct Target(GameObject Element, Vector2 Point, GameObject? Container);
}
