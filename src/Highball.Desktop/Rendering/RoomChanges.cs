using System.Numerics;

namespace Highball.Desktop.Rendering;

/// <summary>
/// Where a cached room's image changed from one drawing to the next: round the members that joined, left or changed,
/// each by the box its bounding sphere covers on the image. What was drawn over the earlier drawing's depth (a glass's
/// images) then needs drawing again only there to hold over the new one, instead of all of it. No GPU calls.
/// </summary>
/// <typeparam name="TState">What one member's pixels depend on; members of the same state are drawn the same.</typeparam>
public sealed class RoomChanges<TState>
    where TState : IEquatable<TState>
{
    private Dictionary<(object Owner, int Slot), TState> _members = new(StaticLayerKeyComparer.Instance);
    private Dictionary<(object Owner, int Slot), TState> _last = new(StaticLayerKeyComparer.Instance);

    /// <summary>The drawing last recorded; -1 before any.</summary>
    public int Drawing { get; private set; } = -1;

    /// <summary>The drawing the last one was set against (the one just before it); -1 when that was not recorded.</summary>
    public int Since { get; private set; } = -1;

    /// <summary>
    /// The image's pixels (x0, y0, x1, y1: bottom-up rows, ends exclusive) where the last drawing may differ from the
    /// one before; null where nothing that shows changed.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1)? Box { get; private set; }

    /// <summary>
    /// Whether the last drawing follows the one before and only gained members: then what was drawn over the earlier
    /// depth lacks nothing, and a depth test against the new picture hides what now stands in front of it.
    /// </summary>
    public bool OnlyJoined { get; private set; }

    /// <summary>
    /// Records drawing <paramref name="drawing"/> of the room, with its members and their states, seen through
    /// <paramref name="view"/> onto an image <paramref name="width"/> × <paramref name="height"/> pixels;
    /// <paramref name="sphere"/> gives a member's bounding sphere in world space.
    /// </summary>
    public void Record(int drawing, IReadOnlyList<((object Owner, int Slot) Key, TState State)> members, Func<TState, (Vector3 Centre, float Radius)> sphere,
        ViewFrustum view, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(members);
        ArgumentNullException.ThrowIfNull(sphere);
        (_last, _members) = (_members, _last);
        _members.Clear();
        foreach (var (key, state) in members) _members[key] = state;

        bool follows = Drawing >= 0 && drawing == Drawing + 1;
        Since = follows ? Drawing : -1;
        Drawing = drawing;
        Box = null;
        OnlyJoined = follows;
        if (!follows) return;
        foreach (var (key, state) in _members)
        {
            bool kept = _last.Remove(key, out var before);
            if (kept && before!.Equals(state)) continue;
            Take(sphere(state));
            // Changed: it was drawn elsewhere or otherwise before.
            if (!kept) continue;
            Take(sphere(before!));
            OnlyJoined = false;
        }

        // What is left of the last drawing went out of it.
        OnlyJoined &= _last.Count == 0;
        foreach (var state in _last.Values) Take(sphere(state));
        _last.Clear();

        void Take((Vector3 Centre, float Radius) s)
        {
            if (view.PixelBox(s.Centre, s.Radius, width, height) is not { } b) return;
            Box = Box is { } a ? (Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1)) : b;
        }
    }

    /// <summary>Forgets the drawings recorded (the view moved on, or the image went): the next one follows none.</summary>
    public void Forget()
    {
        _members.Clear();
        Drawing = -1;
        Since = -1;
        Box = null;
        OnlyJoined = false;
    }
}
