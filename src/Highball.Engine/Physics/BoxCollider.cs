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

    internal override float BoundingRadius(Vector3 scale) => (_size * scale).Length() * 0.5f;

    protected internal override void CopyTo(Highball.Engine.Scene.Component clone, Highball.Engine.Scene.CloneMap map)
    {
        base.CopyTo(clone, map);
        var c = (BoxCollider)clone;
        c._size = _size;
    }
}
