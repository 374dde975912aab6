using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// The rectangle of a UI element, beside the object's <see cref="SceneGraph.Transform"/> which keeps its local
/// position, rotation and scale in the parent's space. The rectangle is <see cref="Size"/> logical pixels of the
/// element's local space; <see cref="Pivot"/> (0–1 on each axis) is the point of the rectangle that sits at the
/// local origin, so the local rectangle spans [−pivot·size, (1 − pivot)·size]. Screen points are logical
/// pixels, origin bottom-left (see <see cref="UISpace"/>).
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Width and height in local pixels.</summary>
    public Vector2 Size;

    /// <summary>The rectangle's point at the local origin: (0, 0) bottom-left, (0.5, 0.5) centre, (1, 1) top-right.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in local space (minimum corner and size).</summary>
    public UIRect Rect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The local point at normalized coordinates of the rectangle ((0, 0) bottom-left, (1, 1) top-right).</summary>
    public Vector3 LocalPointAt(Vector2 normalized) =>
        new((normalized.X - Pivot.X) * Size.X, (normalized.Y - Pivot.Y) * Size.Y, 0f);

    /// <summary>The rectangle's corners on screen: bottom-left, bottom-right, top-right, top-left (local order).</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = Transform.LocalToWorldMatrix;
        var r = Rect;
        corners[0] = UISpace.WorldToScreen(Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m));
        corners[1] = UISpace.WorldToScreen(Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m));
        corners[2] = UISpace.WorldToScreen(Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m));
        corners[3] = UISpace.WorldToScreen(Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m));
    }

    /// <summary>The axis-aligned screen bounds of the (possibly scaled or rotated) rectangle, in logical pixels.</summary>
    public UIRect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return UIRect.Bounds(c);
        }
    }

    /// <summary>
    /// Whether a screen point lies on the rectangle as drawn (pivot, scale and rotation of the element and its
    /// ancestors included). A rectangle collapsed to a line or a point holds nothing.
    /// </summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetScreenCorners(c);
        return ParallelogramContains(c[0], c[1], c[3], screen);
    }

    /// <summary>A screen point in this element's local space (null when the element is seen edge-on).</summary>
    public Vector3? ScreenToLocal(Vector2 screen) => UISpace.ScreenToLocal(Transform, screen);

    /// <summary>A local point of this element as a screen point.</summary>
    public Vector2 LocalToScreen(Vector3 local) => UISpace.LocalToScreen(Transform, local);

    /// <summary>The canvas of this element's UI root (the topmost ancestor), or null when it has none.</summary>
    public Canvas? RootCanvas => Transform.Root.GameObject.GetComponent<Canvas>();

    /// <summary>
    /// Places this element's pivot at a normalized point of the parent's rectangle plus an offset in the parent's
    /// local pixels: a one-off layout helper (there is no live anchoring; a later parent resize does not move it).
    /// </summary>
    public void PlaceInParent(Vector2 parentPoint, Vector2 offset = default)
    {
        var parentRect = Transform.Parent?.GameObject.GetComponent<RectTransform>()
                         ?? throw new InvalidOperationException($"'{Name}' has no parent UI element to be placed in.");
        Transform.LocalPosition = parentRect.LocalPointAt(parentPoint) + new Vector3(offset, Transform.LocalPosition.Z);
    }

    // Projected rectangles are parallelograms (orthographic view along z), so one exact test fits scaled,
    // rotated and tilted elements alike.
    internal static bool ParallelogramContains(Vector2 origin, Vector2 alongX, Vector2 alongY, Vector2 p)
    {
        var e1 = alongX - origin;
        var e2 = alongY - origin;
        float det = e1.X * e2.Y - e1.Y * e2.X;
        float scale = MathF.Max(e1.LengthSquared(), e2.LengthSquared());
        if (!(MathF.Abs(det) > 1e-9f * MathF.Max(scale, 1f))) return false;
        var d = p - origin;
        float a = (d.X * e2.Y - d.Y * e2.X) / det;
        float b = (e1.X * d.Y - e1.Y * d.X) / det;
        const float eps = 1e-5f;
        return a >= -eps && a <= 1f + eps && b >= -eps && b <= 1f + eps;
    }
}
