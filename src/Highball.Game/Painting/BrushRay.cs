using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Painting;

/// <summary>The ray every tool brush casts: from the brush object along its forward axis, up to 100 m, on the default ray-cast layers.</summary>
public static class BrushRay
{
    public const float Length = 100f;

    /// <summary>The hit straight ahead of <paramref name="brush"/> and the material instance of the hit object's mesh renderer.</summary>
    public static bool Cast(Component brush, out RaycastHit hit, out Material? material)
    {
        material = null;
        var t = brush.Transform;
        if (!PhysicsWorld.For(brush.Scene).Raycast(t.Position, t.Forward, Length, PhysicsWorld.DefaultRaycastLayers, out hit)) return false;
        material = hit.GameObject.GetComponent<MeshRenderer>()?.Material;
        return true;
    }

    /// <summary>The side of the square footprint for radius <paramref name="r"/>: the counters i with i &lt; 2R.</summary>
    public static int FootprintSize(float r)
    {
        float twoR = 2f * r;
        if (!(twoR > 0f)) return 0;
        // Beyond a few texture widths the footprint only repeats pixels; the cap keeps a runaway radius finite.
        return twoR >= 16384f ? 16384 : (int)MathF.Ceiling(twoR);
    }
}
