using System.Numerics;
using System.Runtime.InteropServices;
using Highball.Engine.Fluids;
using Highball.Engine.Physics;

namespace Highball.Engine.Tests.Fluids;

public class SolveDeterminismTests
{
    private sealed record Run(byte[] Positions, byte[] Velocities, List<(int, string, Vector3, Vector3)> Contacts);

    /// <summary>A box around a ball and a block of 1,152 particles thrown into it; the particles' indices.</summary>
    private static IReadOnlyList<int> SplashStage(FluidFixture f, int parallelFrom, bool wide)
    {
        f.Solver.ParallelFrom = parallelFrom;
        f.Solver.Wide &= wide;
        f.Box(0.3f, 0.8f);
        var ball = f.Scene.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0.05f, 0.08f, -0.04f);
        ball.AddComponent<SphereCollider>().Radius = 0.1f;
        return f.Block(new Vector3(-0.28f, 0.25f, -0.28f), 12, 8, 12, new Vector3(0.6f, -1f, 0.3f));
    }

    /// <summary>A splash of 1,152 particles thrown into a box around a ball, stepped with the given split of the work.</summary>
    private static Run Splash(int parallelFrom, int maxThreads, bool wide)
    {
        using var f = new FluidFixture();
        f.Solver.MaxThreads = maxThreads;
        SplashStage(f, parallelFrom, wide);
        var contacts = new List<(int, string, Vector3, Vector3)>();
        f.Solver.OnCollision += (_, e) => contacts.AddRange(e.Contacts.Select(c => (c.ParticleIndex, c.Collider.GameObject.Name, c.Point, c.Normal)));

        f.Steps(25);

        return new Run(
            MemoryMarshal.AsBytes(f.Solver.Positions).ToArray(),
            MemoryMarshal.AsBytes(f.Solver.Velocities).ToArray(),
            contacts);
    }

    public static TheoryData<int, int, bool> Splits => new()
    {
        { 0, 1, true },
        { 0, 2, false },
        { 0, 3, true },
        { 0, -1, true },
        { int.MaxValue, -1, true },
    };

    // Every particle's sums run over its neighbours in one fixed order, and contacts are gathered per fixed
    // chunk: one thread or many, eight pairs wide or one, the replay must be the same to the bit.
    [Theory]
    [MemberData(nameof(Splits))]
    public void Splash_IsBitIdentical_WhateverTheThreadsAndTheWidth(int parallelFrom, int maxThreads, bool wide)
    {
        var reference = Splash(int.MaxValue, -1, wide: false);
        var run = Splash(parallelFrom, maxThreads, wide);

        Assert.True(reference.Contacts.Count > 1000 && reference.Contacts.Any(c => c.Item2 == "Ball"), "the splash should touch the floor, walls and ball");
        Assert.Equal(reference.Positions, run.Positions);
        Assert.Equal(reference.Velocities, run.Velocities);
        Assert.Equal(reference.Contacts, run.Contacts);
        // Nobody died, so the active list is in index order: each substep lists its contacts by rising index.
        int descents = run.Contacts.Zip(run.Contacts.Skip(1)).Count(p => p.Second.Item1 < p.First.Item1);
        Assert.True(descents < 2 * 25, $"{descents} descents in the contact order");
    }

    /// <summary>
    /// The splash, with every third particle killed after five steps so the active list is no longer in index
    /// order; then the next steps' contacts, each as (step, the particle's place in the active list).
    /// </summary>
    private static (List<(int, string, Vector3, Vector3)> Contacts, List<(int Step, int Place)> Places) ThinnedSplash(int parallelFrom, bool wide)
    {
        using var f = new FluidFixture();
        var ids = SplashStage(f, parallelFrom, wide);
        f.Steps(5);
        foreach (int i in ids.Where(i => i % 3 == 0)) f.Solver.Kill(i);
        var place = new Dictionary<int, int>();
        var active = f.Solver.ActiveIndices;
        for (int a = 0; a < active.Length; a++) place[active[a]] = a;

        var contacts = new List<(int, string, Vector3, Vector3)>();
        var places = new List<(int, int)>();
        int step = 0;
        f.Solver.OnCollision += (_, e) =>
        {
            contacts.AddRange(e.Contacts.Select(c => (c.ParticleIndex, c.Collider.GameObject.Name, c.Point, c.Normal)));
            places.AddRange(e.Contacts.Select(c => (step, place[c.ParticleIndex])));
            step++;
        };
        f.Steps(20);
        Assert.Equal(active.Length, f.Solver.ActiveCount);
        return (contacts, places);
    }

    // Collisions run by sorted slot on many threads; the event must still list them as a pass in active-list
    // order would: by place, each substep rising once through the list.
    [Fact]
    public void Contacts_ComeInActiveListOrder_AfterDeathsHaveShuffledIt()
    {
        var reference = ThinnedSplash(int.MaxValue, wide: false);
        var run = ThinnedSplash(0, wide: true);

        Assert.True(run.Contacts.Count > 1000, "the splash should touch the floor, walls and ball");
        Assert.Equal(reference.Contacts, run.Contacts);
        foreach (var step in run.Places.GroupBy(p => p.Step))
        {
            var places = step.Select(p => p.Place).ToArray();
            int descents = places.Zip(places.Skip(1)).Count(p => p.Second < p.First);
            Assert.True(descents <= 1, $"step {step.Key}: {descents} descents in the contacts' active-list places (two substeps allow one)");
        }
    }

    /// <summary>A block poured into a mesh tube standing on a mesh floor, stepped with the given split; state and contacts.</summary>
    private static Run MeshPour(int parallelFrom)
    {
        using var f = new FluidFixture();
        f.Solver.ParallelFrom = parallelFrom;
        f.MeshFloor(0f, 1f);
        var tube = f.Scene.CreateObject("Tube");
        tube.AddComponent<MeshCollider>().Mesh = Tests.Physics.PhysicsFixture.Tube(0.2f, 0.6f, 24, 3);
        f.Block(new Vector3(-0.12f, 0.1f, -0.12f), 10, 6, 10, new Vector3(0.4f, -1.5f, 0.2f));
        var contacts = new List<(int, string, Vector3, Vector3)>();
        f.Solver.OnCollision += (_, e) => contacts.AddRange(e.Contacts.Select(c => (c.ParticleIndex, c.Collider.GameObject.Name, c.Point, c.Normal)));

        f.Steps(25);

        return new Run(MemoryMarshal.AsBytes(f.Solver.Positions).ToArray(), MemoryMarshal.AsBytes(f.Solver.Velocities).ToArray(), contacts);
    }

    // Mesh colliders are cast against from many threads once their triangles are indexed up front: the pour
    // must replay as on one thread, which casts the first few rays over every triangle before indexing.
    [Fact]
    public void PourIntoMeshes_IsBitIdentical_OnOneThreadAndMany()
    {
        var reference = MeshPour(int.MaxValue);
        var run = MeshPour(0);

        Assert.Contains(reference.Contacts, c => c.Item2 == "Tube");
        Assert.Contains(reference.Contacts, c => c.Item2 == "MeshFloor");
        Assert.Equal(reference.Positions, run.Positions);
        Assert.Equal(reference.Velocities, run.Velocities);
        Assert.Equal(reference.Contacts, run.Contacts);
    }
}
