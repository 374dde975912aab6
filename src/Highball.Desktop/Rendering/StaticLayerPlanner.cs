namespace Highball.Desktop.Rendering;

/// <summary>
/// Decides, frame by frame for one camera, which opaque draws come from a cached image instead of being drawn
/// again: on the software rasteriser the room behind the game (wall, table, floor) costs more than anything that
/// moves in front of it. A draw joins the layer once its state has stayed the same for
/// <see cref="SettleFrames"/> frames in a row while the view rests; the layer is reused while the view and every
/// member's state stay as they were when it was drawn, and redrawn when a member changes or goes, or new draws
/// settle. A view that changes from one frame to the next gets no layer at all: a moving camera draws as before.
/// No GPU calls here: the renderer reports what it collected and draws what this decides.
/// </summary>
/// <typeparam name="TView">Everything outside the draws that the image depends on (eye, projection, size, lights).</typeparam>
/// <typeparam name="TState">Everything of one draw that its pixels depend on (placement, mesh, material, versions).</typeparam>
public sealed class StaticLayerPlanner<TView, TState>
    where TView : IEquatable<TView>
    where TState : IEquatable<TState>
{
    private readonly Dictionary<(object Owner, int Slot), Entry> _entries = new(StaticLayerKeyComparer.Instance);
    private readonly List<(object Owner, int Slot)> _gone = [];
    private bool _hasView;
    private bool _still;
    private TView _view = default!;
    private readonly Func<TView, TView, bool> _sameView;
    private bool _layerDrawn;
    private int _frame;
    private int _members;

    /// <param name="settleFrames">Frames a draw's state must stay the same before it joins the layer.</param>
    /// <param name="promoteInterval">Fewest frames between two redraws that only add newly settled draws, so draws
    /// coming to rest one after another (pieces landing) do not redraw the layer every frame.</param>
    /// <param name="sameView">Whether two views make the same picture (by default, equal); a resting camera's
    /// transform wobbles in its last bits from frame to frame.</param>
    public StaticLayerPlanner(int settleFrames = 30, int promoteInterval = 30, Func<TView, TView, bool>? sameView = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(settleFrames, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(promoteInterval);
        SettleFrames = settleFrames;
        PromoteInterval = promoteInterval;
        _sameView = sameView ?? ((a, b) => a.Equals(b));
    }

    public int SettleFrames { get; }

    public int PromoteInterval { get; }

    /// <summary>How many times the layer was redrawn.</summary>
    public int Redraws { get; private set; }

    private int _lastRedraw = int.MinValue / 2;

    /// <summary>Starts a frame seen through <paramref name="view"/>; report each candidate draw with <see cref="Observe"/>.</summary>
    public void BeginFrame(TView view)
    {
        _frame++;
        // Against the view the rest began with, not the last frame's: a slow drift must not add up unseen.
        _still = Rests(view);
        _hasView = true;
        if (_still) return;
        _view = view;
        DropLayer();
    }

    /// <summary>Whether a layer is drawn for the view at rest (false from a frame that takes a new view until the next drawing).</summary>
    public bool HasLayer => _layerDrawn;

    /// <summary>Whether <see cref="BeginFrame"/> would take <paramref name="view"/> for the view the rest began with (no layer without it).</summary>
    public bool Rests(TView view) => _hasView && _sameView(_view, view);

    /// <summary>A draw that could be cached, named from frame to frame by its owner (a renderer) and material slot.</summary>
    public void Observe((object Owner, int Slot) key, TState state)
    {
        ArgumentNullException.ThrowIfNull(key.Owner);
        if (_entries.TryGetValue(key, out var e))
        {
            // A draw missing for a frame (culled, switched off) starts settling again when it comes back.
            if (e.Seen != _frame - 1 || !e.State.Equals(state)) e.Since = _frame;
            if (e.Seen == _frame) throw new InvalidOperationException("A draw was reported twice in one frame.");
            e.State = state;
            e.Seen = _frame;
        }
        else
        {
            _entries[key] = new Entry { State = state, Since = _frame, Seen = _frame };
        }
    }

    /// <summary>What to do with the layer this frame; then <see cref="IsMember"/> says which draws it holds.</summary>
    public StaticLayerDecision Decide()
    {
        bool valid = _layerDrawn;
        bool newcomers = false;
        _gone.Clear();
        foreach (var (key, e) in _entries)
        {
            if (e.Seen != _frame)
            {
                valid &= !e.Member;
                _gone.Add(key);
                continue;
            }

            if (e.Member && e.Since > e.DrawnAt) valid = false;
            newcomers |= !e.Member && Settled(e);
        }

        foreach (var key in _gone) _entries.Remove(key);
        if (!_still) return StaticLayerDecision.None;
        if (valid && (!newcomers || _frame - _lastRedraw < PromoteInterval)) return StaticLayerDecision.Reuse;

        // Redraw with every draw settled by now (members that changed are no longer settled and leave).
        _members = 0;
        foreach (var e in _entries.Values)
        {
            e.Member = Settled(e);
            if (!e.Member) continue;
            e.DrawnAt = _frame;
            _members++;
        }

        _layerDrawn = _members > 0;
        if (!_layerDrawn) return StaticLayerDecision.None;
        _lastRedraw = _frame;
        Redraws++;
        return StaticLayerDecision.Redraw;
    }

    /// <summary>Whether the layer holds the draw reported under <paramref name="key"/> this frame.</summary>
    public bool IsMember((object Owner, int Slot) key) => _layerDrawn && _entries.TryGetValue(key, out var e) && e.Member;

    /// <summary>Forgets the layer and every draw (a new scene, or the target was lost).</summary>
    public void Reset()
    {
        _entries.Clear();
        _hasView = false;
        _still = false;
        _layerDrawn = false;
        _members = 0;
    }

    private bool Settled(Entry e) => _frame - e.Since >= SettleFrames;

    private void DropLayer()
    {
        _layerDrawn = false;
        foreach (var e in _entries.Values) e.Member = false;
    }

    private sealed class Entry
    {
        public TState State = default!;
        public int Since;
        public int Seen;
        public int DrawnAt;
        public bool Member;
    }
}
