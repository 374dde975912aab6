using System.Numerics;
using Highball.Engine.Core;

namespace Highball.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Appends to <paramref name="into"/> (cleared first) every usable collider on <paramref name="layerMask"/>
    /// whose world bounding sphere meets the world-space box [<paramref name="min"/>, <paramref name="max"/>].
    /// A broad phase for callers that test many points against the same few colliders.
    /// </summary>
    public int CollidersNear(Vector3 min, Vector3 max, int layerMask, List<Collider> into)
    {
        into.Clear();
        if (!MathX.IsFinite(min) || !MathX.IsFinite(max)) return 0;
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0 || !c.IsUsable) continue;
            var (center, radius) = c.WorldBoundingSphere();
            var nearest = Vector3.Clamp(center, min, max);
            if ((nearest - center).LengthSquared() <= radius * radius * 1.002f + 1e-8f) into.Add(c);
        }

        return into.Count;
    }

    /// <summary>Captures a collider where it is now for repeated point queries (see <see cref="ColliderSnapshot"/>).</summary>
    public ColliderSnapshot Snapshot(Collider collider) => new(collider);

    /// <summary>A world-space ray against one collider where its transform is now (unit or non-unit direction).</summary>
    public bool RaycastCollider(Collider collider, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!collider.IsUsable || !Prepare(origin, ref direction, maxDistance)) return false;
        return collider.Raycast(origin, direction, maxDistance, out hit);
    }

    /// <summary>
    /// The point of a box, sphere or capsule collider's surface nearest to a world-space point, the outward unit
    /// normal there and the signed distance (negative inside). False for mesh colliders, whose surfaces answer
    /// ray casts only, and for colliders that are switched off.
    /// </summary>
    public bool ClosestPoint(Collider collider, Vector3 point, out SurfacePoint surface)
    {
        surface = default;
        if (!collider.IsUsable || !MathX.IsFinite(point)) return false;
        return collider.ClosestSurfacePoint(point, out surface);
    }
}
