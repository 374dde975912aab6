using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// The UI's coordinate model. UI world space is the logical screen itself: x right, y up, in logical pixels
/// with the origin at the screen's bottom-left corner, z = 0 on the screen. A UI root made by
/// <see cref="UIFactory.CreateRoot"/> sits at the screen centre with scale 1 and the screen's size, so its
/// local space is "screen pixels minus half the screen": the scripts' conversion "pointer − half root size,
/// taken as root-local, to world, to element-local" then lands on the pointer.
/// Screen points reach an element's plane along z, so scaled and z-rotated parents convert exactly and a tilted
/// element is hit where it appears on screen.
/// </summary>
public static class UISpace
{
    /// <summary>A screen point (logical pixels, bottom-left origin) as a UI world point on the screen plane.</summary>
    public static Vector3 ScreenToWorld(Vector2 screen) => new(screen.X, screen.Y, 0f);

    /// <summary>A UI world point as the screen point it is drawn at (z is dropped: the UI is drawn flat).</summary>
    public static Vector2 WorldToScreen(Vector3 world) => new(world.X, world.Y);

    /// <summary>
    /// The point of <paramref name="element"/>'s local z = 0 plane seen under a screen point, in its local space.
    /// Null when the element is seen edge-on (or has zero scale) and no point of its plane lies there.
    /// </summary>
    public static Vector3? ScreenToLocal(Transform element, Vector2 screen)
    {
        var toLocal = element.WorldToLocalMatrix;
        var origin = Vector3.Transform(ScreenToWorld(screen), toLocal);
        var dir = Vector3.TransformNormal(Vector3.UnitZ, toLocal);
        // Seen edge-on the view ray runs inside the plane (or misses it): no single point lies under the pointer.
        if (!(MathF.Abs(dir.Z) > 1e-6f * dir.Length()) || !float.IsFinite(dir.Z)) return null;
        var hit = origin - dir * (origin.Z / dir.Z);
        return new Vector3(hit.X, hit.Y, 0f);
    }

    /// <summary>A point of <paramref name="element"/>'s local space as a screen point.</summary>
    public static Vector2 LocalToScreen(Transform element, Vector3 local) => WorldToScreen(element.TransformPoint(local));

    /// <summary>A screen point in the UI root's local space (pixels from the root's pivot when the root is unscaled).</summary>
    public static Vector3? ScreenToRootLocal(Transform anyElement, Vector2 screen) => ScreenToLocal(anyElement.Root, screen);
}
