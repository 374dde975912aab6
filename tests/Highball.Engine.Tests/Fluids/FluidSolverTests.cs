using System.Numerics;
using Highball.Engine.Fluids;
using Highball.Engine.Physics;

namespace Highball.Engine.Tests.Fluids;

public class FluidSolverTests
{
    [Fact]
    public void BlockDroppedIntoBox_SettlesInsideWithoutLeaking_AndKeepsItsVolume()
    {
        using var f = new FluidFixture();
        const float half = 0.25f;
        f.Box(half, 1f);
        float r = f.Solver.ParticleRadius;
        // The floor holds 10 × 10 particles at rest spacing: 800 of them make 8 layers, 0.4 m deep.
        var ids = f.Block(new Vector3(-half + r, 0.2f, -half + r), 10, 8, 10);

        f.Steps(150);

        float top = float.MinValue, meanSpeed = 0f;
        foreach (int i in ids)
        {
            var p = f.Solver.Positions[i];
            Assert.InRange(p.X, -half, half);
            Assert.InRange(p.Z, -half, half);
            Assert.InRange(p.Y, 0f, 1f);
            top = MathF.Max(top, p.Y);
            meanSpeed += f.Solver.Velocities[i].Length() / ids.Count;
        }

        Assert.Equal(ids.Count, f.Solver.ActiveCount);
        Assert.True(meanSpeed < 0.15f, $"still moving at {meanSpeed} m/s");
        // The top layer's centres sit near 0.375 m; a solver that lets particles pile into each other leaves a
        // much lower pool, one that overshoots sprays them upwards.
        Assert.InRange(top, 0.3f, 0.55f);
    }

    public static TheoryData<string> ThinFloors => new() { "box", "mesh" };

    [Theory]
    [MemberData(nameof(ThinFloors))]
    public void FastParticles_DoNotTunnelThroughAThinFloor(string kind)
    {
        using var f = new FluidFixture();
        if (kind == "box") f.Wall("Thin", new Vector3(0, 0, 0), new Vector3(4, 0.002f, 4));
        else f.MeshFloor(0f, 4f);
        var ids = f.Block(new Vector3(-0.1f, 0.3f, -0.1f), 4, 2, 4, new Vector3(0, -24f, 0));

        f.Steps(40);

        foreach (int i in ids) Assert.True(f.Solver.Positions[i].Y > 0f, $"particle {i} at {f.Solver.Positions[i]}");
    }

    [Fact]
    public void ContactEvent_ListsTheTouchingParticles_AndNoOthers()
    {
        using var f = new FluidFixture();
        var floor = f.Wall("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        int resting = f.Solver.Spawn(new Vector3(0, 0.026f, 0), Vector3.Zero);
        int flying = f.Solver.Spawn(new Vector3(1, 3f, 1), Vector3.Zero);
        var seen = new List<FluidContact>();
        int events = 0;
        f.Solver.OnCollision += (s, e) => { events++; seen.AddRange(e.Contacts); };

        f.Steps(5);

        Assert.Equal(5, events);
        Assert.NotEmpty(seen);
        Assert.All(seen, c =>
        {
            Assert.Equal(resting, c.ParticleIndex);
            Assert.Same(floor.GetComponent<BoxCollider>(), c.Collider);
            Assert.True(Vector3.Distance(c.Normal, Vector3.UnitY) < 1e-3f);
        });
        Assert.DoesNotContain(seen, c => c.ParticleIndex == flying);
    }

    [Fact]
    public void ThrowingContactHandler_IsLogged_AndLaterHandlersStillRun()
    {
        using var f = new FluidFixture();
        f.Wall("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        f.Solver.Spawn(new Vector3(0, 0.02f, 0), Vector3.Zero);
        int calls = 0;
        f.Solver.OnCollision += (_, _) => throw new InvalidOperationException("boom");
        f.Solver.OnCollision += (_, _) => calls++;

        f.Steps(3);

        Assert.Equal(3, calls);
        Assert.True(f.Runtime.Log.ExceptionCount > 0);
    }

    [Fact]
    public void ReusedSlot_StartsWithClearedUserDataAndWhiteColour()
    {
        using var f = new FluidFixture();
        int a = f.Solver.Spawn(Vector3.Zero, Vector3.Zero);
        f.Solver.SetUserData(a, new Vector4(1, 0, 0, 1));
        f.Solver.Colors[a] = new Engine.Core.Color(1, 0, 0, 1);

        f.Solver.Kill(a);
        int b = f.Solver.Spawn(Vector3.One, Vector3.Zero);

        Assert.Equal(a, b);
        Assert.Equal(Vector4.Zero, f.Solver.GetUserData(b));
        Assert.Equal(Engine.Core.Color.White, f.Solver.Colors[b]);
    }

    [Fact]
    public void Emitter_OwnsItsIndicesInBirthOrder_AndDropsTheDead()
    {
        using var f = new FluidFixture();
        var go = f.Scene.CreateObject("Tap");
        go.Transform.Position = new Vector3(0, 2, 0);
        var emitter = go.AddComponent<FluidEmitter>();
        emitter.Solver = f.Solver;
        emitter.Rate = 100f;
        emitter.Lifetime = 0.1f;
        int stranger = f.Solver.Spawn(new Vector3(5, 5, 5), Vector3.Zero);

        f.Steps(20);

        var owned = emitter.SolverIndices.ToArray();
        // 2 per step, 5 steps of life each: about ten alive, each alive and the emitter's.
        Assert.InRange(owned.Length, 8, 12);
        Assert.DoesNotContain(stranger, owned);
        Assert.All(owned, i => Assert.Same(emitter, f.Solver.OwnerOf(i)));
        Assert.Equal(f.Solver.ActiveCount - 1, owned.Length);
    }

    [Fact]
    public void NonFiniteSpawn_IsRefused_AndMaxParticlesHolds()
    {
        using var f = new FluidFixture();
        f.Solver.MaxParticles = 3;
        Assert.Equal(-1, f.Solver.Spawn(new Vector3(float.NaN, 0, 0), Vector3.Zero));
        for (int k = 0; k < 3; k++) Assert.True(f.Solver.Spawn(new Vector3(k, 0, 0), Vector3.Zero) >= 0);
        Assert.Equal(-1, f.Solver.Spawn(Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void FillOnEnable_PoursASpoonfulEachTimeTheEmitterIsSwitchedOn()
    {
        using var f = new FluidFixture();
        var go = f.Scene.CreateObject("Spoonful");
        go.Transform.Position = new Vector3(0, 3, 0);
        go.SetActive(false);
        var emitter = go.AddComponent<FluidEmitter>();
        emitter.Solver = f.Solver;
        emitter.FillRadiusOnEnable = 0.06f;
        f.Steps(2);
        Assert.Equal(0, emitter.ParticleCount);

        go.SetActive(true);
        f.Steps(2);
        int once = emitter.ParticleCount;

        // 0.06 m holds the lattice points within one spacing (0.05 m) of the centre: the centre and its 6 neighbours.
        Assert.Equal(7, once);
        f.Steps(5);
        Assert.Equal(once, emitter.ParticleCount);
    }

    [Fact]
    public void CopyParticles_PacksTheLivingOnly()
    {
        using var f = new FluidFixture();
        f.Solver.Gravity = Vector3.Zero;
        f.Solver.Spawn(new Vector3(1, 0, 0), Vector3.Zero);
        int b = f.Solver.Spawn(new Vector3(2, 0, 0), Vector3.Zero);
        int c = f.Solver.Spawn(new Vector3(3, 0, 0), Vector3.Zero);
        f.Solver.Colors[c] = new Engine.Core.Color(0, 1, 0, 1);
        f.Solver.Kill(b);
        var positions = new Vector3[8];
        var colors = new Engine.Core.Color[8];

        int n = f.Solver.CopyParticles(positions, colors);

        Assert.Equal(2, n);
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(3, 0, 0) }, positions[..2].OrderBy(p => p.X));
        Assert.Contains(new Engine.Core.Color(0, 1, 0, 1), colors[..2]);
        Assert.Equal(1, f.Solver.CopyParticles(positions.AsSpan(0, 1), colors));
    }

    [Fact]
    public void SquashedClusters_FarBeyondTheGrid_SpreadLikeNearOnes()
    {
        // The neighbour grid is capped in size; particles outside it share border cells and must still meet.
        using var f = new FluidFixture();
        f.Solver.Gravity = Vector3.Zero;
        f.Solver.Viscosity = 0f;
        var clusters = new[] { Vector3.Zero, new Vector3(500, 3, -200) }.Select(corner =>
        {
            var ids = new List<int>();
            for (int x = 0; x < 4; x++)
                for (int y = 0; y < 4; y++)
                    for (int z = 0; z < 4; z++)
                        ids.Add(f.Solver.Spawn(corner + new Vector3(x, y, z) * 0.02f, Vector3.Zero));
            return ids;
        }).ToArray();

        f.Solver.Step(0.02f);

        float Spread(List<int> ids)
        {
            var c = ids.Aggregate(Vector3.Zero, (s, i) => s + f.Solver.Positions[i]) / ids.Count;
            return ids.Max(i => Vector3.Distance(c, f.Solver.Positions[i]));
        }

        float initial = new Vector3(0.03f).Length();
        float near = Spread(clusters[0]), far = Spread(clusters[1]);
        Assert.True(near > initial * 1.05f, $"near cluster spread {near} from {initial}");
        Assert.Equal(near, far, 3);
    }
}
