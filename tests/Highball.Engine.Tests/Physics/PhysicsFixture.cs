using System.Numerics;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Testing;

namespace Highball.Engine.Tests.Physics;

/// <summary>A runtime with an empty scene and builders for floors, balls and lathe tubes.</summary>
internal sealed class PhysicsFixture : RuntimeFixture
{
    public const float Step = 1f / 50f;

    public PhysicsFixture()
    {
    }

    public PhysicsWorld World => PhysicsWorld.For(Scene);

    /// <summary>Runs frames of one fixed step each.</summary>
    public void Steps(int n) => Runtime.Frames(n, Step);

    /// <summary>A static box floor whose top face is at y = 0.</summary>
    public GameObject Floor(float size = 20f)
    {
        var go = Scene.CreateObject("Floor");
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return go;
    }

    public GameObject Ball(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var go = Scene.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        go.AddComponent<RigidBody>();
        return go;
    }

    /// <summary>
    /// An open lathe tube of <paramref name="radius"/> from y = 0 to <paramref name="height"/>: u runs with the
    /// angle from +x towards +z (u = angle / 2π), v with height (v = y / height).
    /// </summary>
    public static Mesh Tube(float radius = 0.5f, float height = 2f, int segments = 32, int rings = 4)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float a = u * MathF.Tau;
                verts.Add(new Vector3(radius * MathF.Cos(a), v * height, radius * MathF.Sin(a)));
                uvs.Add(new Vector2(u, v));
            }
        }

        var tris = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int i = r * row + s;
                tris.AddRange([i, i + row, i + 1, i + 1, i + row, i + row + 1]);
            }
        }

        var mesh = new Mesh("Tube");
        mesh.SetData(verts.ToArray(), tris.ToArray(), uv: uvs.ToArray());
        return mesh;
    }
}
