using System.Numerics;
using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.Physics;

public class RigidBodyTests
{
    public static TheoryData<string, float> Shapes => new()
    {
        { "sphere", 0.5f },
        { "box", 0.5f },
        { "capsule", 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FallingBody_ComesToRestOnFloor(string shape, float restHeight)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var go = f.Scene.CreateObject("Body");
        go.Transform.Position = new Vector3(0, 3, 0);
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>(); break;
            case "box": go.AddComponent<BoxCollider>(); break;
            default: go.AddComponent<CapsuleCollider>(); break;
        }

        var rb = go.AddComponent<RigidBody>();
        f.Steps(20);
        Assert.True(go.Transform.Position.Y < 2.5f, "the body falls");
        f.Steps(200);
        Assert.Equal(restHeight, go.Transform.Position.Y, 0.05f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void BodiesAreBuiltAtTheEndOfTheFrameThatMadeThem_BeforeAnyStep()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var ball = f.Ball(new Vector3(0f, 2f, 0f));
        // Shorter than a fixed step: no step runs in this frame.
        f.Runtime.Frame(0.005f);
        Assert.Equal(2, f.World.BodyCount);
        Assert.NotNull(ball.GetComponent<RigidBody>()!.Body);
        Assert.Equal(2f, ball.Transform.Position.Y);

        // Destroyed, it leaves the solver at the end of its frame too.
        f.Scene.Destroy(ball);
        f.Runtime.Frame(0.005f);
        Assert.Equal(1, f.World.BodyCount);
    }

    [Fact]
    public void ScaledObject_RestsAtScaledHeight()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var go = f.Ball(new Vector3(0, 3, 0));
        go.Transform.LocalScale = new Vector3(2f);
        f.Steps(200);
        Assert.Equal(1f, go.Transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(7f)]
    public void Drag_DecaysVelocityPerSecond(float drag)
    {
        using var f = new PhysicsFixture();
        var go = f.Ball(new Vector3(0, 10, 0));
        var rb = go.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Drag = drag;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Steps(50);
        float expected = MathF.Exp(-drag * 1f);
        Assert.InRange(rb.Velocity.X, expected * 0.95f, expected * 1.05f);
    }

    [Fact]
    public void ForceAddedInSameTickAsBody_IsAppliedOnceAndCleared()
    {
        using var f = new PhysicsFixture();
        var go = f.Scene.CreateObject("Puck");
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.Mass = 2f;
        rb.AddForce(new Vector3(10, 0, 0));
        rb.AddForce(new Vector3(10, 0, 0));
        f.Steps(1);
        // 20 N on 2 kg for one 0.02 s step.
        Assert.Equal(0.2f, rb.Velocity.X, 1e-3f);
        f.Steps(5);
        Assert.Equal(0.2f, rb.Velocity.X, 2e-3f);
    }

    [Theory]
    [InlineData(ForceMode.Acceleration, 0.02f)]
    [InlineData(ForceMode.Impulse, 0.5f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void ForceModes_ScaleByMassAndStep(ForceMode mode, float expectedVelocity)
    {
        using var f = new PhysicsFixture();
        var go = f.Ball(Vector3.Zero);
        var rb = go.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.Mass = 2f;
        f.Steps(1);
        rb.AddForce(Vector3.UnitX, mode);
        f.Steps(1);
        Assert.Equal(expectedVelocity, rb.Velocity.X, 1e-3f);
    }

    [Fact]
    public void NonFiniteInput_IsRefusedWithALogLine()
    {
        using var f = new PhysicsFixture();
        var go = f.Ball(new Vector3(0, 1, 0));
        var rb = go.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        rb.AddForce(new Vector3(0, float.PositiveInfinity, 0), ForceMode.Impulse);
        rb.Velocity = new Vector3(float.NaN, 1, 1);
        rb.MovePosition(new Vector3(float.NegativeInfinity, 0, 0));
        f.Steps(5);
        Assert.True(MathX(go.Transform.Position));
        Assert.Equal(new Vector3(0, 1, 0), go.Transform.Position);
        Assert.Contains(f.Runtime.Log.Lines, l => l.Contains("refused force"));
        Assert.Contains(f.Runtime.Log.Lines, l => l.Contains("refused Velocity"));
    }

    private static bool MathX(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void FrozenAxes_StayPut()
    {
        using var f = new PhysicsFixture();
        var go = f.Ball(new Vector3(0, 3, 0));
        var rb = go.GetComponent<RigidBody>()!;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(1, 0, 0);
        f.Steps(50);
        Assert.Equal(3f, go.Transform.Position.Y, 1e-3f);
        Assert.True(go.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void TransformMovedByScript_TeleportsDynamicBody()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var go = f.Ball(new Vector3(0, 0.5f, 0));
        f.Steps(30);
        go.Transform.Position = new Vector3(5, 4, 0);
        f.Steps(1);
        Assert.Equal(5f, go.Transform.Position.X, 1e-3f);
        Assert.True(go.Transform.Position.Y > 3.9f);
        f.Steps(200);
        Assert.Equal(0.5f, go.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void KinematicGlass_PushesBodyAlong()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var glass = f.Scene.CreateObject("Glass");
        glass.Transform.Position = new Vector3(-1.5f, 0.01f, 0);
        glass.AddComponent<MeshCollider>().Mesh = PhysicsFixture.Tube(0.5f, 2f);
        var kb = glass.AddComponent<RigidBody>();
        kb.IsKinematic = true;
        var box = f.Scene.CreateObject("Box");
        box.Transform.Position = new Vector3(0, 0.25f, 0);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        box.AddComponent<RigidBody>();
        f.Steps(10);
        float startX = box.Transform.Position.X;

        // A script moves the glass by its transform; the solver moves it by velocity and it pushes the box.
        for (int i = 0; i < 100; i++)
        {
            glass.Transform.Position += new Vector3(0.02f, 0, 0);
            f.Steps(1);
        }

        Assert.Equal(0.5f, glass.Transform.Position.X, 1e-3f);
        Assert.True(box.Transform.Position.X > startX + 0.9f, $"box pushed to {box.Transform.Position.X}");
    }

    [Fact]
    public void MovePosition_MovesKinematicBodyAndItsTransform()
    {
        using var f = new PhysicsFixture();
        var go = f.Scene.CreateObject("K");
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        f.Steps(1);
        rb.MovePosition(new Vector3(1, 2, 3));
        f.Steps(1);
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.Position);
        Assert.True(rb.Velocity.Length() > 1f, "moved by velocity, not teleported");
    }

    [Fact]
    public void ColliderAddedAfterBody_JoinsItAsCompound()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var parent = f.Scene.CreateObject("Parent");
        parent.Transform.Position = new Vector3(0, 3, 0);
        var rb = parent.AddComponent<RigidBody>();
        parent.AddComponent<BoxCollider>();
        f.Steps(2);
        var child = f.Scene.CreateObject("Leg", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        child.AddComponent<BoxCollider>();
        f.Steps(250);
        // The leg's bottom rests on the floor: parent at 1.5 (leg centre at 0.5).
        Assert.Equal(1.5f, parent.Transform.Position.Y, 0.06f);
        Assert.Equal(0.5f, child.Transform.Position.Y, 0.06f);
        Assert.True(f.World.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out var hit));
        Assert.Same(rb, hit.RigidBody);
        Assert.Same(child, hit.GameObject);
        Assert.Same(parent.Transform, hit.Transform);
    }

    [Fact]
    public void ConvexSwitch_OnLiveMeshCollider_LetsItFallAndRest()
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var go = f.Scene.CreateObject("Cup");
        go.Transform.Position = new Vector3(0, 1, 0);
        var mc = go.AddComponent<MeshCollider>();
        mc.Mesh = PhysicsFixture.Tube(0.5f, 2f);
        f.Steps(5);
        Assert.Equal(1f, go.Transform.Position.Y, 1e-4f);
        mc.Convex = true;
        go.AddComponent<RigidBody>();
        f.Steps(200);
        Assert.Equal(0f, go.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void DegenerateMesh_GivesClearErrorAtCreation()
    {
        using var f = new PhysicsFixture();
        var flat = new Highball.Engine.Rendering.Mesh("Flat");
        flat.SetData([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)], [0, 1, 2, 1, 3, 2]);
        var go = f.Scene.CreateObject("Sheet");
        var mc = go.AddComponent<MeshCollider>();
        mc.Convex = true;
        var ex = Assert.Throws<ArgumentException>(() => mc.Mesh = flat);
        Assert.Contains("degenerate", ex.Message);
        Assert.Contains("Flat", ex.Message);

        var withFilter = f.Scene.CreateObject("Filtered");
        withFilter.AddComponent<Highball.Engine.Rendering.MeshFilter>().Mesh = new Highball.Engine.Rendering.Mesh("Empty");
        var mc2 = withFilter.AddComponent<MeshCollider>();
        Assert.NotNull(mc2.Error);
        Assert.True(f.Runtime.Log.ExceptionCount > 0);
        f.Steps(3);
    }

    [Fact]
    public void ZeroScaleAtRunTime_DisablesTheCollider()
    {
        using var f = new PhysicsFixture();
        var floor = f.Floor();
        var ball = f.Ball(new Vector3(0, 0.5f, 0));
        f.Steps(10);
        floor.Transform.LocalScale = Vector3.Zero;
        f.Steps(30);
        Assert.True(ball.Transform.Position.Y < 0f, "the ball falls once the floor is gone");
        Assert.False(f.World.Raycast(new Vector3(0, 5, 3), -Vector3.UnitY, 20f, PhysicsWorld.AllLayers, out _));
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
        floor.Transform.LocalScale = Vector3.One;
        Assert.True(f.World.Raycast(new Vector3(0, 5, 3), -Vector3.UnitY, 20f, PhysicsWorld.AllLayers, out _));
    }

    [Fact]
    public void SameSceneTwice_GivesSamePositions()
    {
        static Vector3[] Run()
        {
            using var f = new PhysicsFixture();
            f.Floor();
            var balls = new List<GameObject>();
            for (int i = 0; i < 40; i++)
            {
                balls.Add(f.Ball(new Vector3((i % 5) * 0.3f, 1 + i * 0.6f, (i / 5 % 3) * 0.3f), 0.25f));
            }

            f.Steps(150);
            return balls.Select(b => b.Transform.Position).ToArray();
        }

        var first = Run();
        Assert.Equal(first, Run());
        // The hosts' warm-up world in between leaves the next scene's results as they were.
        PhysicsWarmUp.Run();
        Assert.Equal(first, Run());
    }

    [Fact]
    public void DestroyedBody_LeavesTheWorldAtFrameEnd()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball(Vector3.Zero);
        f.Steps(2);
        Assert.Equal(1, f.World.BodyCount);
        ball.Destroy();
        f.Steps(2);
        Assert.Equal(0, f.World.BodyCount);
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
    }
}
