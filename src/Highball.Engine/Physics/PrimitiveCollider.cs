using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Highball.Engine.Physics;

/// <summary>Shared plumbing of the box, sphere and capsule: one primitive solver shape, scaled by the object.</summary>
public abstract class PrimitiveCollider : Collider
{
    private RigidBodyShape? _queryShape;
    private Vector3 _queryScale;
    private int _queryVersion = -1;

    /// <summary>The primitive at the given absolute scale, centred at its own origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Radius of a sphere around the primitive at the given scale.</summary>
    internal abstract float BoundingRadius(Vector3 scale);

    internal override void CreateShapes(Matrix4x4 toBody, Vector3 shift, bool dynamicBody, List<RigidBodyShape> into)
    {
        Decompose(toBody, out var scale, out var rotation, out _);
        var center = Vector3.Transform(Center, toBody) - shift;
        into.Add(Place(CreatePrimitive(scale), center, rotation));
    }

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var scale = Vector3.Abs(Transform.LossyScale);
        if (_queryShape is null || _queryScale != scale || _queryVersion != ShapeVersion)
        {
            _queryShape = CreatePrimitive(scale);
            _queryScale = scale;
            _queryVersion = ShapeVersion;
        }

        var rotation = Transform.Rotation;
        var center = Transform.TransformPoint(Center);
        if (!RaycastShape(_queryShape, center, rotation, origin, direction, maxDistance, out var p, out var n, out float d)) return false;
        hit = new RaycastHit(p, n, d, this, Vector2.Zero);
        return true;
    }

    internal override (Vector3 Center, float Radius) WorldBoundingSphere() =>
        (Transform.TransformPoint(Center), BoundingRadius(Vector3.Abs(Transform.LossyScale)));
}
