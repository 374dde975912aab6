using System.Numerics;
using Highball.Engine.Core;

namespace Highball.Engine.Physics;

/// <summary>
/// A collider's placement captured once, for many point queries against it within one step (the fluid asks
/// every particle). Stale after the collider's transform or shape changes: take a new one each step.
/// </summary>
public readonly struct ColliderSnapshot
{
    private readonly PrimitiveCollider? _primitive;
    private readonly Vector3 _center;
    private readonly Quaternion _rotation;
    private readonly Quaternion _inverse;
    private readonly Vector3 _scale;
    private readonly MeshCollider? _mesh;
    private readonly Matrix4x4 _worldToLocal;
    private readonly Vector3 _worldMin;
    private readonly Vector3 _worldMax;
    private readonly Vector3 _boundCenter;
    private readonly float _boundRadius;

    internal ColliderSnapshot(Collider collider)
    {
        Collider = collider;
        _primitive = collider as PrimitiveCollider;
        var t = collider.Transform;
        _rotation = t.Rotation;
        _inverse = Quaternion.Inverse(_rotation);
        _center = t.TransformPoint(collider.Center);
        _scale = Vector3.Abs(t.LossyScale);
        (_boundCenter, _boundRadius) = collider.WorldBoundingSphere();
        _mesh = collider as MeshCollider;
        if (_mesh?.Mesh is { } mesh)
        {
            _worldToLocal = t.WorldToLocalMatrix;
            (_worldMin, _worldMax) = WorldBox(mesh.Bounds, t.LocalToWorldMatrix);
        }
    }

    public Collider Collider { get; }

    /// <summary>Whether <see cref="ClosestPoint"/> answers (boxes, spheres and capsules do; meshes do not).</summary>
    public bool HasClosestPoint => _primitive is not null;

    /// <summary>
    /// Whether anything within <paramref name="reach"/> of <paramref name="point"/> may touch the collider (its
    /// bounding sphere): a cheap test ahead of the exact queries, false only where they would find nothing.
    /// </summary>
    public bool MayTouch(Vector3 point, float reach)
    {
        float r = _boundRadius + reach;
        return Vector3.DistanceSquared(point, _boundCenter) <= r * r * 1.0001f + 1e-8f;
    }

    /// <summary>
    /// As <see cref="PhysicsWorld.RaycastCollider"/>, for a unit <paramref name="direction"/>: a mesh answers at the
    /// captured placement, and a ray that stays clear of the mesh's box skips its triangles.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Collider.IsUsable || !MathX.IsFinite(origin) || !MathX.IsFinite(direction) || !(maxDistance >= 0f)) return false;
        if (_mesh is null || !float.IsFinite(maxDistance)) return Collider.Raycast(origin, direction, maxDistance, out hit);
        var end = origin + direction * maxDistance;
        if (Vector3.Max(origin, end) is var hi && Vector3.Min(origin, end) is var lo
            && (hi.X < _worldMin.X || hi.Y < _worldMin.Y || hi.Z < _worldMin.Z || lo.X > _worldMax.X || lo.Y > _worldMax.Y || lo.Z > _worldMax.Z)) return false;
        return _mesh.RaycastFrom(_worldToLocal, origin, direction, maxDistance, out hit);
    }

    /// <summary>
    /// Builds now what the collider's casts would otherwise build on first use (a primitive's query shape, a
    /// mesh's triangle index), so that afterwards casts and closest points may run on several threads at once
    /// while the collider and its mesh stay unchanged.
    /// </summary>
    public void PrepareForThreads()
    {
        if (_mesh is not null) _mesh.IndexForCasts();
        else if (_primitive is not null) Raycast(Vector3.Zero, Vector3.UnitY, 0f, out _);
    }

    private static (Vector3 Min, Vector3 Max) WorldBox(Rendering.Bounds local, Matrix4x4 localToWorld)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = local.Center + local.Extents * new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1);
            var world = Vector3.Transform(corner, localToWorld);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }

        // Room for rounding, so a ray the triangle test would hit is never refused here.
        var pad = new Vector3(1e-4f * MathF.Max(1f, (max - min).Length()));
        return (min - pad, max + pad);
    }

    /// <summary>As <see cref="PhysicsWorld.ClosestPoint"/>, at the captured placement.</summary>
    public bool ClosestPoint(Vector3 point, out SurfacePoint surface)
    {
        if (_primitive is null) { surface = default; return false; }
        var local = _primitive.LocalClosest(Vector3.Transform(point - _center, _inverse), _scale);
        surface = new SurfacePoint(_center + Vector3.Transform(local.Point, _rotation), Vector3.Transform(local.Normal, _rotation), local.SignedDistance);
        return true;
    }
}
