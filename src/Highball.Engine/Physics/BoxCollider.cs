using System.Numerics;
using Highball.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Highball.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (local units, scaled by the object) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!MathX.IsFinite(value)) { RefuseNonFinite(nameof(Size)); return; }
            _size = Vector3.Abs(value);
            Changed();
        }
    }

    internal override bool HasValidShape => _size.X > 0 && _size.Y > 0 && _size.Z > 0;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var s = _size * scale;
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override SurfacePoint LocalClosest(Vector3 q, Vector3 scale)
    {
        var half = _size * scale * 0.5f;
        var clamped = Vector3.Clamp(q, -half, half);
        if (clamped != q)
        {
            var d = q - clamped;
            float len = d.Length();
            return new SurfacePoint(clamped, d / len, len);
        }

        // Inside: leave through the nearest face.
        var gap = half - Vector3.Abs(q);
        int axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
        var n = Vector3.Zero;
        var p = q;
        float sign = (axis == 0 ? q.X : axis == 1 ? q.Y : q.Z) < 0f ? -1f : 1f;
        if (axis == 0) { n.X = sign; p.X = sign * half.X; }
        else if (axis == 1) { n.Y = sign; p.Y = sign * half.Y; }
        else { n.Z = sign; p.Z = sign * half.Z; }
        return new SurfacePoint(p, n, -(axis == 0 ? gap.X : axis == 1 ? gap.Y : gap.Z));
    }

    internal override float BoundingRadius(Vector3 scale) => (_size * scale).Length() * 0.5f;

    protected internal override void CopyTo(Highball.Engine.SceneGraph.Component clone, Highball.Engine.SceneGraph.CloneMap map)
    {
        base.CopyTo(clone, map);
        var c = (BoxCollider)clone;
        c._size = _size;
    }
}
