using System.Numerics;
using Highball.Engine.Fluids;
using Highball.Engine.Loop;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Bench;

/// <summary>
/// One fluid solver step (0.02 s, the fixed step) for 1,000, 4,000 and 16,000 particles settling in an open box of
/// five static walls, and for 16,000 in a closed mesh cylinder (a glass: its collisions are ray casts into a
/// triangle mesh). Each row's baseline is the 1,000-particle step, so the ratio shows how the cost grows.
/// </summary>
public static class FluidBench
{
    public static IEnumerable<BenchResult> Run(bool quick)
    {
        int steps = quick ? 10 : 40;
        double first = 0;
        foreach (var (nx, ny) in new[] { (10, 10), (20, 10), (40, 10) })
        {
            int count = nx * ny * nx;
            using var rt = new GameRuntime();
            var scene = rt.CreateEmptyScene();
            var solver = scene.CreateObject("Fluid").AddComponent<FluidSolver>();
            solver.ParticleRadius = 0.025f;
            float half = nx * 0.05f * 0.5f;
            Wall(scene, new Vector3(0, -0.05f, 0), new Vector3(2 * half + 0.2f, 0.1f, 2 * half + 0.2f));
            Wall(scene, new Vector3(-half - 0.05f, 0.5f, 0), new Vector3(0.1f, 1f, 2 * half));
            Wall(scene, new Vector3(half + 0.05f, 0.5f, 0), new Vector3(0.1f, 1f, 2 * half));
            Wall(scene, new Vector3(0, 0.5f, -half - 0.05f), new Vector3(2 * half, 1f, 0.1f));
            Wall(scene, new Vector3(0, 0.5f, half + 0.05f), new Vector3(2 * half, 1f, 0.1f));
            Block(solver, nx, ny, half);
            var value = Settle(rt, solver, steps);
            if (first == 0) first = value;
            yield return Row($"fluid step, {count} particles", value, first, count);
        }

        {
            const int nx = 20, ny = 40;
            using var rt = new GameRuntime();
            var scene = rt.CreateEmptyScene();
            var solver = scene.CreateObject("Fluid").AddComponent<FluidSolver>();
            solver.ParticleRadius = 0.025f;
            float half = nx * 0.05f * 0.5f, height = ny * 0.05f * 1.5f;
            var glass = scene.CreateObject("Glass");
            glass.Transform.Position = new Vector3(0, height * 0.5f, 0);
            glass.AddComponent<MeshCollider>().Mesh = MeshBuilder.Cylinder(half * 1.5f + 0.05f, height, 48, caps: true);
            Block(solver, nx, ny, half);
            yield return Row($"fluid step, {nx * ny * nx} particles in a mesh glass", Settle(rt, solver, steps), first, nx * ny * nx);
        }
    }

    private static void Block(FluidSolver solver, int nx, int ny, float half)
    {
        for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
                for (int z = 0; z < nx; z++)
                    solver.Spawn(new Vector3(-half + 0.025f + x * 0.05f, 0.03f + y * 0.05f, -half + 0.025f + z * 0.05f), Vector3.Zero);
    }

    private static double Settle(GameRuntime rt, FluidSolver solver, int steps)
    {
        // Two seconds of settling: the fluid rests as it would in a glass, and the solver's loops are fully compiled.
        rt.Frames(100, 0.02f);
        return Timing.SecondsPerCall(() => solver.Step(0.02f), steps, rounds: 3);
    }

    private static BenchResult Row(string name, double value, double first, int count) =>
        new(name, value, first, "s", double.PositiveInfinity,
            $"one 0.02 s step; baseline is the 1,000-particle step ({value * 1000:0.00} ms/step, {value / count * 1e6:0.00} µs/particle)");

    private static void Wall(Scene scene, Vector3 center, Vector3 size)
    {
        var go = scene.CreateObject("Wall");
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
    }
}
