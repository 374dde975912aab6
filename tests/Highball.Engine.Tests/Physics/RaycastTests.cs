using System.Numerics;
using Highball.Engine.Physics;

namespace Highball.Engine.Tests.Physics;

public class RaycastTests
{
    // Tube of radius 0.5 from y = 0 to 2, placed at (10, 0, 0) with scale 2: radius 1, height 4 in the world.
    private static readonly Vector3 TubeAt = new(10, 0, 0);

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector2, Vector3> TubeCases => new()
    {
        // name, origin, direction, expected point, expected uv, expected normal (towards the ray)
        { "outside, +x side", new(20, 2, 0), -Vector3.UnitX, new(11, 2, 0), new(0f, 0.5f), Vector3.UnitX },
        { "outside, +z side", new(10, 1, 9), -Vector3.UnitZ, new(10, 1, 1), new(0.25f, 0.25f), Vector3.UnitZ },
        { "inside towards +z", new(10, 3, 0), Vector3.UnitZ, new(10, 3, 1), new(0.25f, 0.75f), -Vector3.UnitZ },
        { "inside towards -x", new(10, 2, 0), -Vector3.UnitX, new(9, 2, 0), new(0.5f, 0.5f), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(TubeCases))]
    public void LatheTube_HitFromEitherSide_GivesPointNormalAndTextureCoordinate(string name, Vector3 origin, Vector3 direction, Vector3 point, Vector2 uv, Vector3 normal)
    {
        using var f = new PhysicsFixture();
        var glass = f.Scene.CreateObject("Glass");
        glass.AddComponent<MeshCollider>().Mesh = PhysicsFixture.Tube(0.5f, 2f, segments: 64);
        f.Steps(1);
        // Moved this frame, after the last step: the query must see the new place.
        glass.Transform.Position = TubeAt;
        glass.Transform.LocalScale = new Vector3(2f);

        Assert.True(f.World.Raycast(origin, direction, out var hit), name);
        Assert.Equal(point.X, hit.Point.X, 0.01f);
        Assert.Equal(point.Y, hit.Point.Y, 0.01f);
        Assert.Equal(point.Z, hit.Point.Z, 0.01f);
        Assert.Equal(Vector3.Distance(origin, hit.Point), hit.Distance, 1e-3f);
        Assert.Equal(uv.X, hit.TextureCoord.X, 0.01f);
        Assert.Equal(uv.Y, hit.TextureCoord.Y, 0.01f);
        Assert.True(Vector3.Dot(hit.Normal, normal) > 0.99f, $"normal {hit.Normal}");
        Assert.Same(glass, hit.GameObject);
        Assert.Null(hit.RigidBody);
    }

    [Fact]
    public void RaycastAll_ReturnsEachColliderNearestFirst_AndRespectsLayerMaskAndDistance()
    {
        using var f = new PhysicsFixture();
        var near = f.Scene.CreateObject("Near");
        near.Transform.Position = new Vector3(0, 0, 2);
        near.AddComponent<BoxCollider>();
        var far = f.Scene.CreateObject("Far");
        far.Transform.Position = new Vector3(0, 0, 5);
        far.AddComponent<SphereCollider>();
        far.Layer = 3;

        var all = f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ * 7f);
        Assert.Equal(["Near", "Far"], all.Select(h => h.GameObject.Name));
        Assert.Equal(1.5f, all[0].Distance, 0.01f);
        Assert.Equal(4.5f, all[1].Distance, 0.01f);
        Assert.Equal(-Vector3.UnitZ, all[0].Normal);
        Assert.Equal(Vector2.Zero, all[0].TextureCoord);

        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, 1 << 3, out var onlyFar));
        Assert.Same(far, onlyFar.GameObject);
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, 1.4f, PhysicsWorld.AllLayers, out _));
        Assert.Single(f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, 3f));
    }

    [Fact]
    public void Raycast_FromInsideAConvexShape_DoesNotHitIt()
    {
        using var f = new PhysicsFixture();
        var go = f.Scene.CreateObject("Box");
        go.AddComponent<BoxCollider>().Size = new Vector3(4);
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitX, out _));
    }

    [Fact]
    public void InactiveOrDisabledCollider_IsNotHit()
    {
        using var f = new PhysicsFixture();
        var go = f.Scene.CreateObject("Box");
        go.Transform.Position = new Vector3(0, 0, 3);
        var box = go.AddComponent<BoxCollider>();
        box.Enabled = false;
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.Enabled = true;
        go.SetActive(false);
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        go.SetActive(true);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }
}
