namespace Highball.Desktop.Rendering;

/// <summary>
/// Decides, frame by frame for one camera, which see-through draws come from images drawn earlier instead of being
/// shaded again: on the software rasteriser the glass's two surfaces a pixel cost more than the rest of a frame, and
/// the glass mostly rests between strokes. A draw gets images once its state has stayed the same for
/// <see cref="SettleFrames"/> frames in a row while the camera's cached room holds; they are reused while the room's
/// image is the one they were drawn over (its <c>generation</c>, which grows with every redraw of the room and
/// starts afresh when the view moves) and the draw's state is unchanged. No GPU calls here.
/// </summary>
/// <typeparam name="TState">Everything of one draw that its pixels depend on (placement, mesh, material, textures).</typeparam>
public sealed class SurfaceImageTracker<TState>
    where TState : IEquatable<TState>
{
    private readonly Dictionary<(object Owner, int Slot), Entry> _entries = new(StaticLayerKeyComparer.Instance);
    private readonly List<(object Owner, int Slot)> _gone = [];
    private int _frame;
    private bool _holds;
    private int _generation;
    private bool _mayDraw;

    /// <param name="settleFrames">Frames a draw's state must stay the same before it gets images: a stroke that
    /// pauses for a frame or two would otherwise cost a drawing of the images for nothing.</param>
    public SurfaceImageTracker(int settleFrames = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(settleFrames, 1);
        SettleFrames = settleFrames;
    }

    public int SettleFrames { get; }

    /// <summary>How many times a draw's images were drawn.</summary>
    public int Draws { get; private set; }

    /// <summary>How many times a draw's images were touched up where it changed instead of being shaded.</summary>
    public int TouchUps { get; private set; }

    /// <summary>
    /// Starts a frame. <paramref name="roomHolds"/>: whether the camera's cached room is used this frame (the view
    /// rests); <paramref name="generation"/>: which drawing of the room it is.
    /// </summary>
    /// <param name="mayDraw">Whether images may be drawn this frame: not in one that draws the room again, so that
    /// the two do not fall on one frame (a camera coming to rest would pay for both at once).</param>
    public void BeginFrame(bool roomHolds, int generation, bool mayDraw = true)
    {
        _frame++;
        _holds = roomHolds;
        _generation = generation;
        _mayDraw = mayDraw;
    }

    /// <summary>A see-through draw that could come from images, named by its owner and material slot.</summary>
    /// <param name="touchable">Whether the draw is as its images (drawn at some time) show it but for its textures,
    /// which say where they changed, and touching them up there pays: then images that hold up to the last frame are
    /// touched up, and images over an older drawing of the room are drawn again at once, without waiting for it to
    /// rest.</param>
    public SurfaceImageDecision Observe((object Owner, int Slot) key, TState state, bool touchable = false)
    {
        ArgumentNullException.ThrowIfNull(key.Owner);
        if (!_entries.TryGetValue(key, out var e))
        {
            _entries[key] = e = new Entry { State = state, Since = _frame, Seen = _frame - 1 };
        }
        else if (e.Seen == _frame)
        {
            throw new InvalidOperationException("A draw was reported twice in one frame.");
        }

        // A draw missing for a frame (culled, switched off) may have changed in any way.
        bool gap = e.Seen != _frame - 1;
        bool changed = gap || !e.State.Equals(state);
        bool painted = changed && touchable && !gap;
        if (changed && !painted)
        {
            // It starts settling again.
            e.Since = _frame;
            e.Drawn = false;
        }

        e.State = state;
        e.Seen = _frame;
        if (!_holds)
        {
            e.Drawn = false;
            return SurfaceImageDecision.None;
        }

        if (e.Drawn && e.Generation == _generation)
        {
            if (!painted) return SurfaceImageDecision.Reuse;
            TouchUps++;
            return SurfaceImageDecision.TouchUp;
        }

        // Images over an older drawing of the room, of a draw that stands as they show it, are drawn again at once
        // (a glass being painted would not rest before its next stroke); dropped ones wait for the draw to settle.
        if (!e.Drawn && _frame - e.Since < SettleFrames) return SurfaceImageDecision.None;
        if (!_mayDraw) return SurfaceImageDecision.None;
        e.Drawn = true;
        e.Generation = _generation;
        Draws++;
        return SurfaceImageDecision.Draw;
    }

    /// <summary>
    /// Says that a draw's images, drawn over the room's drawing <paramref name="from"/>, were brought onto this
    /// frame's drawing (shaded again where the room changed): they hold over it as if drawn there. False, and
    /// nothing changed, when the draw has no images over that drawing.
    /// </summary>
    public bool Rebase((object Owner, int Slot) key, int from)
    {
        if (!_entries.TryGetValue(key, out var e) || !e.Drawn || e.Generation != from || e.Seen != _frame - 1) return false;
        e.Generation = _generation;
        return true;
    }

    /// <summary>Ends a frame: draws not reported in it are forgotten; returns their keys, whose images can go.</summary>
    public IReadOnlyList<(object Owner, int Slot)> EndFrame()
    {
        _gone.Clear();
        foreach (var (key, e) in _entries)
        {
            if (e.Seen != _frame) _gone.Add(key);
        }

        foreach (var key in _gone) _entries.Remove(key);
        return _gone;
    }

    /// <summary>Forgets every draw (a new scene, or the targets were lost).</summary>
    public void Reset() => _entries.Clear();

    private sealed class Entry
    {
        public TState State = default!;
        public int Since;
        public int Seen;
        public int Generation;
        public bool Drawn;
    }
}
