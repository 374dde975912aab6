using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Highball.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> (local units; the object's largest scale axis applies).</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value);
    }

    internal override bool HasValidShape => _radius > 0;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override SurfacePoint LocalClosest(Vector3 q, Vector3 scale) => RoundedSegment(q, 0f, BoundingRadius(scale));

    internal override float BoundingRadius(Vector3 scale) => _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));

    protected internal override void CopyTo(Highball.Engine.SceneGraph.Component clone, Highball.Engine.SceneGraph.CloneMap map)
    {
        base.CopyTo(clone, map);
        var c = (SphereCollider)clone;
        c._radius = _radius;
    }
}
