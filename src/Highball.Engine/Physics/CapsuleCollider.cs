using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Highball.Engine.Physics;

/// <summary>
/// A capsule along the local y axis: <see cref="Height"/> end to end (caps included) and <see cref="Radius"/>,
/// in local units. The y scale stretches the height, the larger of the x and z scales the radius.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetSize(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetSize(ref _height, value);
    }

    internal override bool HasValidShape => _radius > 0;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        float r = _radius * MathF.Max(scale.X, scale.Z);
        float h = _height * scale.Y;
        float length = MathF.Max(h - 2f * r, 0f);
        return length <= 1e-6f ? new SphereShape(r) : new CapsuleShape(r, length);
    }

    internal override SurfacePoint LocalClosest(Vector3 q, Vector3 scale)
    {
        float r = _radius * MathF.Max(scale.X, scale.Z);
        float h = _height * scale.Y;
        return RoundedSegment(q, MathF.Max(h - 2f * r, 0f) * 0.5f, r);
    }

    internal override float BoundingRadius(Vector3 scale) =>
        MathF.Max(_radius * MathF.Max(scale.X, scale.Z), _height * scale.Y * 0.5f);

    protected internal override void CopyTo(Highball.Engine.SceneGraph.Component clone, Highball.Engine.SceneGraph.CloneMap map)
    {
        base.CopyTo(clone, map);
        var c = (CapsuleCollider)clone;
        c._radius = _radius;
        c._height = _height;
    }
}
