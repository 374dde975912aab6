using System.Numerics;
using Highball.Engine.Core;

namespace Highball.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<RaycastHit> _hitScratch = [];

    /// <summary>
    /// The nearest hit of a world-space ray within <paramref name="maxDistance"/> metres on colliders whose
    /// object's layer is in <paramref name="layerMask"/>. Colliders are tested where their transforms are now,
    /// including moves made this frame. A ray that starts inside a convex shape does not hit it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(origin, ref direction, maxDistance)) return false;
        bool found = false;
        float best = maxDistance;
        foreach (var c in _colliders)
        {
            if (!Candidate(c, origin, direction, best, layerMask)) continue;
            if (c.Raycast(origin, direction, best, out var h) && (!found || h.Distance < best))
            {
                hit = h;
                best = h.Distance;
                found = true;
            }
        }

        return found;
    }

    /// <summary>Unlimited distance, every layer.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        Raycast(origin, direction, float.PositiveInfinity, AllLayers, out hit);

    /// <summary>Every collider the ray hits (its nearest hit on each), nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        _hitScratch.Clear();
        RaycastAll(origin, direction, maxDistance, layerMask, _hitScratch);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int)"/> into a caller's list (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> into)
    {
        into.Clear();
        if (!Prepare(origin, ref direction, maxDistance)) return 0;
        foreach (var c in _colliders)
        {
            if (!Candidate(c, origin, direction, maxDistance, layerMask)) continue;
            if (c.Raycast(origin, direction, maxDistance, out var h)) into.Add(h);
        }

        into.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return into.Count;
    }

    private bool Prepare(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!MathX.IsFinite(origin) || !MathX.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.WarningOnce("physics-ray-nan", "PhysicsWorld: refused a ray cast with a non-finite origin, direction or distance.");
            return false;
        }

        direction = MathX.SafeNormalize(direction);
        return direction != Vector3.Zero && maxDistance > 0f;
    }

    private static bool Candidate(Collider c, Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0 || !c.IsUsable) return false;
        var (center, radius) = c.WorldBoundingSphere();
        var to = center - origin;
        float along = Math.Clamp(Vector3.Dot(to, direction), 0f, maxDistance);
        var closest = origin + direction * along;
        float r = radius * 1.001f + 1e-4f;
        return (center - closest).LengthSquared() <= r * r;
    }
}
