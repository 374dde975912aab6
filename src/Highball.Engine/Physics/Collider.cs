using System.Numerics;
using System.Runtime.CompilerServices;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;
using Jitter2.Collision.Shapes;

namespace Highball.Engine.Physics;

/// <summary>
/// A collision shape on an object. It joins the nearest <see cref="RigidBody"/> on its object or an ancestor
/// (several colliders make one compound body); without one it is static. The object's scale applies to the
/// shape; an object scaled to (near) zero has its collider switched off rather than handed to the solver.
/// </summary>
public abstract class Collider : PhysicsBehaviour
{
    /// <summary>Scales below this (in any axis) switch the collider off.</summary>
    internal const float MinScale = 1e-5f;

    private Vector3 _center;

    /// <summary>Offset of the shape's centre in the object's local space (scaled with the object).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!MathX.IsFinite(value)) { RefuseNonFinite(nameof(Center)); return; }
            _center = value;
            Changed();
        }
    }

    /// <summary>Grows whenever the shape's parameters change.</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>The body this collider belongs to (on its object or the nearest ancestor), or null when static.</summary>
    public RigidBody? AttachedRigidBody
    {
        get
        {
            if (IsDestroyed) return null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<RigidBody>();
                if (rb is not null && !rb.IsDestroyPending && !rb.IsDestroyed) return rb;
            }

            return null;
        }
    }

    /// <summary>Whether the collider takes part now: enabled, active, not degenerate, not being destroyed.</summary>
    internal bool IsUsable =>
        IsActiveAndEnabled && !IsDestroyPending && HasValidShape && IsScaleUsable(Transform.LossyScale);

    /// <summary>False when the shape cannot be built (a missing or degenerate mesh).</summary>
    internal virtual bool HasValidShape => true;

    internal static bool IsScaleUsable(Vector3 s) =>
        MathX.IsFinite(s) && MathF.Abs(s.X) >= MinScale && MathF.Abs(s.Y) >= MinScale && MathF.Abs(s.Z) >= MinScale;

    /// <summary>
    /// Makes the solver shapes in a body frame. <paramref name="toBody"/> maps this object's local space
    /// (scale included) into the body's frame; <paramref name="shift"/> is subtracted afterwards (centre of mass).
    /// </summary>
    internal abstract void CreateShapes(Matrix4x4 toBody, Vector3 shift, bool dynamicBody, List<RigidBodyShape> into);

    /// <summary>Casts a world-space ray (unit direction) against this collider at its current transform.</summary>
    internal abstract bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit);

    /// <summary>The nearest surface point to a world-space point; false where the shape cannot answer (meshes).</summary>
    internal virtual bool ClosestSurfacePoint(Vector3 point, out SurfacePoint surface)
    {
        surface = default;
        return false;
    }

    /// <summary>A world-space bounding sphere at the current transform, for culling ray casts.</summary>
    internal abstract (Vector3 Center, float Radius) WorldBoundingSphere();

    protected void Changed()
    {
        ShapeVersion++;
        World?.MarkStructureDirty();
    }

    /// <summary>Sets a size to the magnitude of a finite value; a NaN or infinity is refused and logged once.</summary>
    protected void SetSize(ref float field, float value, [CallerMemberName] string what = "")
    {
        if (!float.IsFinite(value)) { RefuseNonFinite(what); return; }
        field = MathF.Abs(value);
        Changed();
    }

    protected void RefuseNonFinite(string what)
    {
        if (GameObjectOrNull is { } go) go.Scene.Runtime.Log.WarningOnce($"collider-nan|{InstanceId}|{what}", $"{GetType().Name} on '{go.Name}': refused a non-finite {what}.");
    }

    private protected override void Join(PhysicsWorld world) => world.Register(this);

    private protected override void Leave(PhysicsWorld world) => world.Unregister(this);

    protected internal override void CopyTo(Component clone, CloneMap map)
    {
        base.CopyTo(clone, map);
        ((Collider)clone)._center = _center;
    }

    /// <summary>Splits a local-to-body matrix into scale, rotation and translation (scale made positive).</summary>
    internal static void Decompose(Matrix4x4 m, out Vector3 scale, out Quaternion rotation, out Vector3 translation)
    {
        if (!Matrix4x4.Decompose(m, out scale, out rotation, out translation))
        {
            translation = m.Translation;
            scale = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            rotation = Quaternion.Identity;
        }

        scale = Vector3.Abs(scale);
        rotation = MathX.SafeNormalize(rotation);
    }

    /// <summary>Wraps a primitive in its place in the body frame, or returns it as is when it sits at the origin.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        bool noMove = translation.LengthSquared() < 1e-14f;
        bool noTurn = MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-7f;
        if (noMove && noTurn) return shape;
        return new TransformedShape(shape, translation.ToJ(), rotation.ToJMatrix());
    }

    /// <summary>Ray cast against a solver shape placed at a world pose (no scale: the shape carries it).</summary>
    internal static bool RaycastShape(RigidBodyShape shape, Vector3 position, Quaternion rotation, Vector3 origin, Vector3 direction, float maxDistance, out Vector3 point, out Vector3 normal, out float distance)
    {
        var inv = Quaternion.Inverse(rotation);
        var o = Vector3.Transform(origin - position, inv).ToJ();
        var d = Vector3.Transform(direction, inv).ToJ();
        point = normal = default;
        distance = 0f;
        if (!shape.LocalRayCast(o, d, out var n, out float lambda)) return false;
        // A ray that starts inside the shape reports lambda 0 and no normal: not a surface hit.
        if (lambda <= 0f || n.LengthSquared() < 1e-12f || lambda > maxDistance) return false;
        distance = lambda;
        point = origin + direction * lambda;
        normal = MathX.SafeNormalize(Vector3.Transform(n.ToNumerics(), rotation));
        return true;
    }
}
