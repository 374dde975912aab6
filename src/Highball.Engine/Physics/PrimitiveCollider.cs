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

    /// <summary>Nearest surface point to <paramref name="q"/>, both in the shape's unscaled, rotated frame around its centre.</summary>
    internal abstract SurfacePoint LocalClosest(Vector3 q, Vector3 scale);

    internal override bool ClosestSurfacePoint(Vector3 point, out SurfacePoint surface) => new ColliderSnapshot(this).ClosestPoint(point, out surface);

    /// <summary>Sphere or capsule core: nearest point of a segment from −<paramref name="halfLength"/> to +<paramref name="halfLength"/> on y, swollen by <paramref name="radius"/>.</summary>
    internal static SurfacePoint RoundedSegment(Vector3 q, float halfLength, float radius)
    {
        var axisPoint = new Vector3(0f, Math.Clamp(q.Y, -halfLength, halfLength), 0f);
        var d = q - axisPoint;
        float len = d.Length();
        var n = len > 1e-9f ? d / len : Vector3.UnitY;
        return new SurfacePoint(axisPoint + n * radius, n, len - radius);
    }

    internal override (Vector3 Center, float Radius) WorldBoundingSphere() =>
        (Transform.TransformPoint(Center), BoundingRadius(Vector3.Abs(Transform.LossyScale)));
}
