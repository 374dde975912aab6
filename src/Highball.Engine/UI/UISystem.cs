using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// The scene's UI service: it knows the canvases, walks their elements in draw order (depth-first, parents
/// before children, siblings in order; canvases by sorting order) and routes the primary pointer.
/// A press goes to the topmost element under the pointer that carries a <see cref="PointerTarget"/> able to
/// receive; that press's drags (one per frame in which the held pointer moved) and its release go to the same
/// element wherever the pointer is. An element that is destroyed (even pending), deactivated or loses its last
/// enabled target gets nothing more of that press. The raw pointer state in <see cref="InputState"/> is left as
/// it is; only <see cref="InputState.PressTakenByUI"/> and <see cref="InputState.PointerOverUI"/> are set.
/// </summary>
public sealed class UISystem : ISceneSystem
{
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawOrder = [];
    private GameObject? _captured;
    private Vector2 _pressPosition;
    private Vector2 _lastEventPosition;

    public UISystem(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>The scene's UI system, made on first use.</summary>
    public static UISystem For(Scene scene) => scene.GetOrAddSystem(static s => new UISystem(s));

    /// <summary>The element that took the press in progress, or null.</summary>
    public GameObject? Captured => _captured;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    // Targets need no list of their own: the walk finds them. Adding one only makes sure the system exists.
    internal void TrackTargets()
    {
    }

    /// <summary>The topmost element under a screen point (logical pixels, bottom-left origin) that can take a press, or null.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        GameObject? top = null;
        Walk((go, rect, clip) =>
        {
            if (rect is null || (clip is { } c && !c.Contains(screen))) return;
            if (!HasReceivingTarget(go) || !IsRaycastTarget(go)) return;
            if (rect.ContainsScreenPoint(screen)) top = go;
        });
        return top;
    }

    /// <summary>Whether the pointer at a screen point is over an element that would take a press.</summary>
    public bool IsOverReceiver(Vector2 screen) => HitTest(screen) is not null;

    void ISceneSystem.ProcessInput(InputState input)
    {
        var pos = input.PointerPosition;
        if (_captured is not null && !CanCapture(_captured)) _captured = null;

        // A new press (or a lost release) ends the press in progress first.
        if (_captured is not null && (input.PointerDown || !input.PointerHeld)) Release(pos);

        if (input.PointerDown)
        {
            var hit = HitTest(pos);
            if (hit is not null)
            {
                _captured = hit;
                _pressPosition = pos;
                _lastEventPosition = pos;
                input.PressTakenByUI = true;
                Send(PointerEventType.Down, pos, Vector2.Zero);
            }
        }

        if (_captured is not null)
        {
            if (!input.PointerHeld) Release(pos);
            else if (!input.PointerDown && pos != _lastEventPosition)
            {
                var delta = pos - _lastEventPosition;
                _lastEventPosition = pos;
                Send(PointerEventType.Drag, pos, delta);
            }
        }

        input.PointerOverUI = HitTest(pos) is not null;
    }

    void ISceneSystem.AfterFlush()
    {
        _canvases.RemoveAll(static c => c.IsDestroyed);
        if (_captured is { IsDestroyed: true }) _captured = null;
    }

    void IDisposable.Dispose()
    {
        _canvases.Clear();
        _captured = null;
    }

    private void Release(Vector2 pos)
    {
        var delta = pos - _lastEventPosition;
        Send(PointerEventType.Up, pos, delta);
        _captured = null;
    }

    private void Send(PointerEventType type, Vector2 pos, Vector2 delta)
    {
        var target = _captured;
        if (target is null || !CanCapture(target)) return;
        var e = new PointerEventData(type, pos, delta, _pressPosition, target);
        foreach (var c in target.Components.ToArray())
        {
            if (target.IsDestroyPending) break;
            if (c is PointerTarget t && t.CanReceive) t.Deliver(e);
        }

        if (_captured == target && !CanCapture(target)) _captured = null;
    }

    private static bool CanCapture(GameObject go) => !go.IsDestroyPending && !go.IsDestroyed && go.ActiveInHierarchy && HasReceivingTarget(go);

    private static bool HasReceivingTarget(GameObject go)
    {
        foreach (var c in go.Components)
        {
            if (c is PointerTarget t && t.CanReceive) return true;
        }

        return false;
    }

    // An element with graphics catches the pointer through an enabled one that asks to; one without uses its rectangle.
    private static bool IsRaycastTarget(GameObject go)
    {
        bool anyGraphic = false;
        foreach (var c in go.Components)
        {
            if (c is not Graphic g) continue;
            anyGraphic = true;
            if (g.RaycastTarget && g.IsActiveAndEnabled && !g.IsDestroyPending) return true;
        }

        return !anyGraphic;
    }

    /// <summary>
    /// Visits live, active elements in draw order with the clip rectangle (screen pixels) their masks impose.
    /// Objects without a rectangle are visited with a null one; their children still count.
    /// </summary>
    internal void Walk(Action<GameObject, RectTransform?, UIRect?> visit)
    {
        _drawOrder.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsDestroyed || c.IsDestroyPending || !c.IsActiveAndEnabled || IsNested(c)) continue;
            _drawOrder.Add(c);
        }

        // Stable: equal sorting orders keep creation order.
        var ordered = _drawOrder.Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c).ToArray();
        foreach (var canvas in ordered) WalkTree(canvas.Transform, null, visit);
    }

    private static void WalkTree(Transform t, UIRect? clip, Action<GameObject, RectTransform?, UIRect?> visit)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyPending || go.IsDestroyed) return;
        var rect = go.GetComponent<RectTransform>();
        visit(go, rect, clip);
        var childClip = clip;
        if (rect is not null && go.GetComponent<Mask>() is { } mask && mask.Enabled)
        {
            var bounds = rect.ScreenRect;
            childClip = clip is { } c ? c.Intersect(bounds) : bounds;
        }

        for (int i = 0; i < t.ChildCount; i++) WalkTree(t.GetChild(i), childClip, visit);
    }

    private static bool IsNested(Canvas c)
    {
        for (var p = c.Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is not null) return true;
        }

        return false;
    }
}
