using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;

namespace Highball.Engine.Tests.Fluids;

public class ClosestPointTests
{
    public static TheoryData<string, Vector3, Vector3, float> Cases => new()
    {
        // A 2 × 2 × 2 box at (0, 1, 0) turned 90° about y; sphere r 0.5 at (3, 0, 0); capsule r 0.5, h 2 at (0, 0, 3).
        { "box", new(0, 3, 0), new(0, 1, 0), 1f },
        { "box", new(0, 1.5f, 0.9f), new(0, 0, 1), -0.1f },
        { "sphere", new(3, 0, 2), new(0, 0, 1), 1.5f },
        { "capsule", new(0, 0.2f, 4), new(0, 0, 1), 0.5f },
        { "capsule", new(0, 3, 3), new(0, 1, 0), 2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Primitives_GiveNearestSurfaceNormalAndSignedDistance(string kind, Vector3 query, Vector3 normal, float distance)
    {
        using var f = new FluidFixture();
        var box = f.Wall("Box", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        box.Transform.Rotation = MathX.Euler(0, 90, 0);
        var ball = f.Scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(3, 0, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var cap = f.Scene.CreateObject("Capsule");
        cap.Transform.Position = new Vector3(0, 0, 3);
        cap.AddComponent<CapsuleCollider>();
        Collider c = kind switch
        {
            "box" => box.GetComponent<BoxCollider>()!,
            "sphere" => ball.GetComponent<SphereCollider>()!,
            _ => cap.GetComponent<CapsuleCollider>()!,
        };

        Assert.True(PhysicsWorld.For(f.Scene).ClosestPoint(c, query, out var s));

        Assert.True(Vector3.Distance(normal, s.Normal) < 1e-4f, $"normal {s.Normal}");
        Assert.Equal(distance, s.SignedDistance, 4);
        Assert.True(Vector3.Distance(query, s.Point + s.Normal * s.SignedDistance) < 1e-4f);
    }

    [Fact]
    public void MeshCollider_DoesNotAnswer()
    {
        using var f = new FluidFixture();
        var plane = f.MeshFloor(0, 2);
        Assert.False(PhysicsWorld.For(f.Scene).ClosestPoint(plane.GetComponent<MeshCollider>()!, Vector3.One, out _));
    }

    // The snapshot answers mesh casts from its captured placement and skips rays clear of the mesh's box: over
    // rays that hit, graze and miss a turned, scaled and moved tube, it must give the world's answers.
    [Fact]
    public void SnapshotRaycast_GivesTheWorldsAnswer()
    {
        using var f = new FluidFixture();
        var tube = f.Scene.CreateObject("Tube");
        tube.Transform.Position = new Vector3(0.4f, 0.2f, -0.3f);
        tube.Transform.Rotation = MathX.Euler(20f, 35f, 0f);
        tube.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1.5f);
        var collider = tube.AddComponent<MeshCollider>();
        collider.Mesh = Tests.Physics.PhysicsFixture.Tube(0.5f, 2f, 24, 3);
        var world = PhysicsWorld.For(f.Scene);
        var snapshot = world.Snapshot(collider);

        var random = new Random(5);
        int hits = 0, misses = 0;
        for (int k = 0; k < 2000; k++)
        {
            var origin = new Vector3(random.NextSingle() * 4f - 2f, random.NextSingle() * 4f - 1.5f, random.NextSingle() * 4f - 2f);
            var direction = MathX.SafeNormalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            float length = random.NextSingle() * 3f;
            bool expected = world.RaycastCollider(collider, origin, direction, length, out var want);
            Assert.Equal(expected, snapshot.Raycast(origin, direction, length, out var got));
            if (!expected) { misses++; continue; }
            hits++;
            // The world renormalises the direction, which may move the answer by a rounding step.
            Assert.True(Vector3.Distance(want.Point, got.Point) < 1e-5f && Vector3.Distance(want.Normal, got.Normal) < 1e-5f, $"{want} vs {got}");
            Assert.Equal(want.Distance, got.Distance, 1e-5f);
        }

        Assert.True(hits > 50 && misses > 100, $"{hits} hits, {misses} misses");
    }

    // Prepared, a mesh's casts may come from many threads at once (the fluid collides in parallel): each must give
    // the bits one thread gets from an unprepared twin, also after the mesh's vertices change.
    [Fact]
    public void PreparedMeshSnapshot_CastsOnManyThreads_AsOneThreadDoes_AndFollowsItsMesh()
    {
        using var f = new FluidFixture();
        var world = PhysicsWorld.For(f.Scene);
        var random = new Random(11);
        var rays = new (Vector3 Origin, Vector3 Direction, float Length)[3000];
        for (int k = 0; k < rays.Length; k++)
        {
            var origin = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2.4f - 0.2f, random.NextSingle() * 2f - 1f);
            var direction = MathX.SafeNormalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            rays[k] = (origin, direction, random.NextSingle() * 2f);
        }

        MeshCollider Tube(string name, Mesh mesh)
        {
            var go = f.Scene.CreateObject(name);
            go.Transform.Rotation = MathX.Euler(10f, 25f, 0f);
            var c = go.AddComponent<MeshCollider>();
            c.Mesh = mesh;
            return c;
        }

        var mesh = Tests.Physics.PhysicsFixture.Tube(0.5f, 2f, 48, 4);
        var twinMesh = Tests.Physics.PhysicsFixture.Tube(0.5f, 2f, 48, 4);
        var tested = Tube("Tested", mesh);
        var twin = Tube("Twin", twinMesh);
        for (int round = 0; round < 2; round++)
        {
            var expected = new (bool, RaycastHit)[rays.Length];
            var twinSnapshot = world.Snapshot(twin);
            for (int k = 0; k < rays.Length; k++) expected[k] = (twinSnapshot.Raycast(rays[k].Origin, rays[k].Direction, rays[k].Length, out var hit), hit);

            var snapshot = world.Snapshot(tested);
            snapshot.PrepareForThreads();
            var actual = new (bool, RaycastHit)[rays.Length];
            Parallel.For(0, rays.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, k =>
                actual[k] = (snapshot.Raycast(rays[k].Origin, rays[k].Direction, rays[k].Length, out var hit), hit));

            Assert.Contains(expected, e => e.Item1);
            Assert.Equal(expected.Select(e => (e.Item1, e.Item2.Point, e.Item2.Normal, e.Item2.Distance)), actual.Select(e => (e.Item1, e.Item2.Point, e.Item2.Normal, e.Item2.Distance)));

            // Narrower: the old index would miss the walls' new place.
            foreach (var m in new[] { mesh, twinMesh })
            {
                var v = m.WritableVertices;
                for (int i = 0; i < v.Length; i++) v[i] *= new Vector3(0.6f, 1f, 0.6f);
                m.MarkChanged();
            }
        }
    }

    [Fact]
    public void CollidersNear_FindsOnlyCollidersNearTheBoxOnTheMaskedLayers()
    {
        using var f = new FluidFixture();
        var near = f.Wall("Near", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        f.Wall("Far", new Vector3(10, 0, 0), new Vector3(1, 1, 1));
        var hidden = f.Wall("Hidden", new Vector3(0.5f, 0, 0), new Vector3(1, 1, 1));
        hidden.Layer = 3;
        var found = new List<Collider>();

        PhysicsWorld.For(f.Scene).CollidersNear(new Vector3(0.2f), new Vector3(1.2f), ~(1 << 3), found);

        Assert.Equal([near.GetComponent<BoxCollider>()!], found);
    }
}
