using System.Numerics;
using Highball.Engine.Fluids;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Testing;

namespace Highball.Engine.Tests.Fluids;

/// <summary>A runtime with one solver and builders for an open box of static walls.</summary>
internal sealed class FluidFixture : RuntimeFixture
{
    public const float Step = 0.02f;

    public FluidFixture(float particleRadius = 0.025f)
    {
        var go = Scene.CreateObject("Fluid");
        Solver = go.AddComponent<FluidSolver>();
        Solver.ParticleRadius = particleRadius;
    }

    public FluidSolver Solver { get; }

    /// <summary>Frames of one fixed step each.</summary>
    public void Steps(int n) => Runtime.Frames(n, Step);

    public GameObject Wall(string name, Vector3 center, Vector3 size)
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>An open-topped box with inner floor at y = 0 and inner walls at ±<paramref name="half"/> in x and z.</summary>
    public void Box(float half, float height, float thickness = 0.05f)
    {
        float t = thickness;
        Wall("Floor", new Vector3(0, -t / 2, 0), new Vector3(2 * half + 2 * t, t, 2 * half + 2 * t));
        Wall("Left", new Vector3(-half - t / 2, height / 2, 0), new Vector3(t, height, 2 * half));
        Wall("Right", new Vector3(half + t / 2, height / 2, 0), new Vector3(t, height, 2 * half));
        Wall("Back", new Vector3(0, height / 2, -half - t / 2), new Vector3(2 * half, height, t));
        Wall("Front", new Vector3(0, height / 2, half + t / 2), new Vector3(2 * half, height, t));
    }

    /// <summary>A static one-sided-looking mesh plane (triangles only, no volume) at height y.</summary>
    public GameObject MeshFloor(float y, float size)
    {
        var go = Scene.CreateObject("MeshFloor");
        go.Transform.Position = new Vector3(0, y, 0);
        go.AddComponent<MeshFilter>().Mesh = MeshBuilder.Plane(size, size);
        go.AddComponent<MeshCollider>();
        return go;
    }

    /// <summary>A cuboid lattice of particles at rest spacing whose lowest corner is <paramref name="corner"/>.</summary>
    public List<int> Block(Vector3 corner, int nx, int ny, int nz, Vector3 velocity = default)
    {
        var made = new List<int>();
        float s = Solver.ParticleRadius * 2f;
        for (int x = 0; x < nx; x++)
            for (int y = 0; y < ny; y++)
                for (int z = 0; z < nz; z++)
                    made.Add(Solver.Spawn(corner + new Vector3(x, y, z) * s, velocity));
        return made;
    }
}
