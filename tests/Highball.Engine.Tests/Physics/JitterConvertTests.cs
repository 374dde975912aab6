using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Jitter2.LinearMath;

namespace Highball.Engine.Tests.Physics;

public class JitterConvertTests
{
    public static TheoryData<Vector3, Vector3> Rotations => new()
    {
        { new(90, 0, 0), new(1, 2, 3) },
        { new(0, 90, 0), new(1, 2, 3) },
        { new(0, 0, 90), new(1, 2, 3) },
        { new(30, 45, 60), new(-0.5f, 0.25f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void RotationConversions_TurnVectorsTheSameWay(Vector3 euler, Vector3 v)
    {
        var q = MathX.Euler(euler.X, euler.Y, euler.Z);
        var expected = Vector3.Transform(v, q);
        var byQuaternion = JVector.Transform(v.ToJ(), q.ToJ()).ToNumerics();
        var byMatrix = JVector.Transform(v.ToJ(), q.ToJMatrix()).ToNumerics();
        Assert.True(Vector3.Distance(expected, byQuaternion) < 1e-5f, $"{byQuaternion}");
        Assert.True(Vector3.Distance(expected, byMatrix) < 1e-5f, $"{byMatrix}");
        Assert.Equal(q, q.ToJ().ToNumerics());
    }

    [Fact]
    public void RotatedChildCollider_SitsWhereTheTransformSaysInTheCompound()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var parent = f.Scene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0, 3, 0);
        parent.AddComponent<RigidBody>();
        var child = f.Scene.CreateObject("Plank", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        child.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        // A plank 2 long along its local x, turned upright: it stands 2 tall.
        child.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 0.5f);
        f.Steps(250);
        Assert.Equal(1f, child.Transform.Position.Y, 0.06f);
    }
}
