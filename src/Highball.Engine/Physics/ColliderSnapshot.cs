using System.Numerics;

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

    internal ColliderSnapshot(Collider collider)
    {
        Collider = collider;
        _primitive = collider as PrimitiveCollider;
        var t = collider.Transform;
        _rotation = t.Rotation;
        _inverse = Quaternion.Inverse(_rotation);
        _center = t.TransformPoint(collider.Center);
        _scale = Vector3.Abs(t.LossyScale);
    }

    public Collider Collider { get; }

    /// <summary>Whether <see cref="ClosestPoint"/> answers (boxes, spheres and capsules do; meshes do not).</summary>
    public bool HasClosestPoint => _primitive is not null;

    /// <summary>As <see cref="PhysicsWorld.ClosestPoint"/>, at the captured placement.</summary>
    public bool ClosestPoint(Vector3 point, out SurfacePoint surface)
    {
        if (_primitive is null) { surface = default; return false; }
        var local = _primitive.LocalClosest(Vector3.Transform(point - _center, _inverse), _scale);
        surface = new SurfacePoint(_center + Vector3.Transform(local.Point, _rotation), Vector3.Transform(local.Normal, _rotation), local.SignedDistance);
        return true;
    }
}
