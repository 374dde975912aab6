using System.Numerics;
using Highball.Engine.Core;
using Highball.Testing;

namespace Highball.Engine.Tests.SceneGraph;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_ComposesScaleRotationAndPositionOfParents()
    {
        using var f = new RuntimeFixture();
        var parent = f.Scene.CreateObject("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = f.Scene.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Local forward 1 → scaled to 2 → turned to world right.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(MathX.Right, child.Transform.Forward);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
    }

    public static TheoryData<Vector3, Vector3> ParentScales => new()
    {
        { new Vector3(2, 2, 2), new Vector3(0, 45, 0) },
        { new Vector3(0.5f, 3, 1), new Vector3(0, 0, 0) },
        { new Vector3(1, 1, 1), new Vector3(30, 60, 90) },
    };

    [Theory]
    [MemberData(nameof(ParentScales))]
    public void Reparent_UnderScaledParent_KeepsWorldPose(Vector3 parentScale, Vector3 parentEuler)
    {
        using var f = new RuntimeFixture();
        var parent = f.Scene.CreateObject("P");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalScale = parentScale;
        parent.Transform.LocalRotation = MathX.Euler(parentEuler);
        var obj = f.Scene.CreateObject("O");
        obj.Transform.Position = new Vector3(-4, 5, 6);
        obj.Transform.Rotation = MathX.Euler(10, 20, 30);

        var pos = obj.Transform.Position;
        var rot = obj.Transform.Rotation;
        obj.Transform.SetParent(parent.Transform);

        Near(pos, obj.Transform.Position, 1e-3f);
        Assert.True(MathF.Abs(Quaternion.Dot(rot, obj.Transform.Rotation)) > 0.9999f);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.DoesNotContain(obj, f.Scene.Roots);
    }

    [Fact]
    public void Reparent_WithoutKeepingWorldPose_KeepsLocalValues()
    {
        using var f = new RuntimeFixture();
        var parent = f.Scene.CreateObject("P");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var obj = f.Scene.CreateObject("O");
        obj.Transform.LocalPosition = new Vector3(1, 0, 0);
        obj.Transform.SetParent(parent.Transform, keepWorldPose: false);
        Near(new Vector3(1, 0, 0), obj.Transform.LocalPosition);
        Near(new Vector3(6, 0, 0), obj.Transform.Position);
    }

    [Fact]
    public void ZeroScaleParent_KeepsChildrenAndNeverMakesNaN()
    {
        using var f = new RuntimeFixture();
        var parent = f.Scene.CreateObject("P");
        var child = f.Scene.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 1, 1);
        parent.Transform.LocalScale = Vector3.Zero;

        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.True(MathX.IsFinite(child.Transform.Position));
        child.Transform.Position = new Vector3(3, 3, 3); // needs a world-to-local of a zero-scale parent
        Assert.True(MathX.IsFinite(child.Transform.LocalPosition));
        child.Transform.Rotation = MathX.Euler(0, 45, 0);
        Assert.True(MathX.IsFinite(child.Transform.LocalRotation));

        var other = f.Scene.CreateObject("O");
        other.Transform.SetParent(parent.Transform);
        Assert.True(MathX.IsFinite(other.Transform.LocalPosition));
        Assert.True(MathX.IsFinite(other.Transform.LocalScale));
    }

    [Fact]
    public void NonFiniteValues_AreRefusedWithOneLogLine()
    {
        using var f = new RuntimeFixture();
        var obj = f.Scene.CreateObject("O");
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.Position = new Vector3(float.NaN, 0, 0);
        obj.Transform.Position = new Vector3(float.NaN, 0, 0);
        Near(new Vector3(1, 2, 3), obj.Transform.Position);
        Assert.Single(f.Runtime.Log.Entries);
    }

    [Fact]
    public void PointsAndDirections_RoundTripThroughLocalSpace()
    {
        using var f = new RuntimeFixture();
        var obj = f.Scene.CreateObject("O");
        obj.Transform.LocalPosition = new Vector3(3, -2, 7);
        obj.Transform.LocalRotation = MathX.Euler(20, 130, -40);
        obj.Transform.LocalScale = new Vector3(1, 2, 3);
        var p = new Vector3(0.4f, 9, -2);
        Near(p, obj.Transform.TransformPoint(obj.Transform.InverseTransformPoint(p)), 1e-3f);
        var d = Vector3.Normalize(new Vector3(1, 2, 3));
        Near(d, obj.Transform.TransformDirection(obj.Transform.InverseTransformDirection(d)));
    }

    [Fact]
    public void ParentingUnderOwnDescendant_Throws()
    {
        using var f = new RuntimeFixture();
        var a = f.Scene.CreateObject("A");
        var b = f.Scene.CreateObject("B", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Find_FollowsSlashPaths()
    {
        using var f = new RuntimeFixture();
        var rig = f.Scene.CreateObject("Rig");
        var arm = f.Scene.CreateObject("Arm", rig.Transform);
        var hand = f.Scene.CreateObject("Hand", arm.Transform);
        Assert.Same(hand.Transform, rig.Transform.Find("Arm/Hand"));
        Assert.Same(hand, f.Scene.Find("Rig/Arm/Hand"));
        Assert.Null(rig.Transform.Find("Arm/Foot"));
    }
}
