using System.Numerics;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;

namespace Highball.Engine.Tests.Physics;

public class MeshBvhTests
{
    public static TheoryData<string> Meshes => new() { "sphere", "grid", "tube" };

    private static Mesh Make(string name) => name switch
    {
        "sphere" => MeshBuilder.UvSphere(0.5f, 48, 32),
        // Unit cells: rays straight down through grid points hit up to six triangles at exactly the same distance.
        "grid" => MeshBuilder.Plane(8f, 8f, 8, 8),
        _ => PhysicsFixture.Tube(0.5f, 2f, segments: 96),
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Raycast_AgreesBitForBitWithTheLoopOverEveryTriangle(string name)
    {
        var mesh = Make(name);
        var v = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        var bvh = MeshBvh.Build(v, tris);
        var random = new Random(7);
        var rays = new List<(Vector3 O, Vector3 D, float Max)>();
        for (int x = -4; x <= 4; x++)
            for (int z = -4; z <= 4; z++)
                rays.Add((new Vector3(x, 3f, z), -Vector3.UnitY, float.MaxValue));
        for (int k = 0; k < 2000; k++)
        {
            var o = new Vector3(random.NextSingle() * 6f - 3f, random.NextSingle() * 6f - 2f, random.NextSingle() * 6f - 3f);
            var target = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() * 2f, random.NextSingle() - 0.5f);
            // Some rays start inside and some are cut short, so "nearest within the limit" is exercised too.
            float max = k % 3 == 0 ? random.NextSingle() * 3f : float.MaxValue;
            rays.Add((o, Vector3.Normalize(target - o), max));
        }

        int hits = 0;
        foreach (var (o, d, max) in rays)
        {
            float bestLoop = max, bestTree = max;
            int loop = MeshRaycaster.RaycastAll(v, tris, o, d, ref bestLoop, out float lu, out float lv);
            int tree = bvh.Raycast(o, d, ref bestTree, out float tu, out float tv);
            Assert.Equal(loop, tree);
            Assert.Equal(BitConverter.SingleToInt32Bits(bestLoop), BitConverter.SingleToInt32Bits(bestTree));
            Assert.Equal(lu, tu);
            Assert.Equal(lv, tv);
            if (loop >= 0) hits++;
        }

        Assert.True(hits > rays.Count / 10, $"only {hits} of {rays.Count} rays hit the {name}");
    }

    [Fact]
    public void MeshCollider_AfterTheMeshMoves_CastsAgainstTheNewShape()
    {
        using var f = new PhysicsFixture();
        var mesh = MeshBuilder.Plane(2f, 2f, 4, 4);
        f.Scene.CreateObject("Floor").AddComponent<MeshCollider>().Mesh = mesh;
        f.Steps(1);
        // Enough casts for the collider to index this version of the mesh.
        for (int k = 0; k < 10; k++) Assert.True(f.World.Raycast(new Vector3(0.3f, 1f, 0.2f), -Vector3.UnitY, out _));

        var raised = mesh.WritableVertices;
        for (int k = 0; k < raised.Length; k++) raised[k].Y += 0.5f;
        mesh.MarkChanged();

        Assert.True(f.World.Raycast(new Vector3(0.3f, 1f, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 1e-4f);
    }
}
