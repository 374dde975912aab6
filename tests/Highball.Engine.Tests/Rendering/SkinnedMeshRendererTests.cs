using System.Numerics;
using Highball.Engine.Rendering;
using Highball.Testing;

namespace Highball.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    // A rod of three vertices at heights 0, 1, 2 under a root, with bones at heights 0 and 2: the middle vertex
    // is weighted half and half.
    private sealed class Rod : RuntimeFixture
    {
        public readonly SkinnedMeshRenderer Renderer;
        public readonly Engine.SceneGraph.Transform Bone0, Bone1;
        public readonly Mesh Mesh = new("Rod");

        public Rod()
        {
            var root = Scene.CreateObject("Water");
            Renderer = root.AddComponent<SkinnedMeshRenderer>();
            Bone0 = Scene.CreateObject("B0", root.Transform).Transform;
            Bone1 = Scene.CreateObject("B1", root.Transform).Transform;
            Bone1.LocalPosition = new Vector3(0, 2, 0);
            Mesh.Vertices = [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)];
            Mesh.Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX];
            Mesh.Triangles = [0, 1, 2];
            Mesh.BoneWeights = [new BoneWeight(0, 1f), new BoneWeight(0, 0.5f, 1, 0.5f), new BoneWeight(1, 1f)];
            // Bind poses: mesh space into each bone's space at bind time (root at the origin).
            Mesh.BindPoses = [Bone0.WorldToLocalMatrix, Bone1.WorldToLocalMatrix];
            Renderer.SharedMesh = Mesh;
            Renderer.Bones = [Bone0, Bone1];
            Renderer.RootBone = Bone0;
        }
    }

    [Fact]
    public void Skin_AtBindPose_LeavesTheMeshAsItIs()
    {
        using var rod = new Rod();

        rod.Renderer.Skin();

        Assert.Equal(rod.Mesh.Vertices, rod.Renderer.SkinnedVertices.ToArray());
    }

    [Fact]
    public void Skin_MovingABone_MovesItsVerticesByTheirWeights_AndTurnsNormals()
    {
        using var rod = new Rod();
        rod.Bone1.LocalPosition += new Vector3(2, 0, 0);
        rod.Bone1.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        rod.Renderer.Skin();

        var v = rod.Renderer.SkinnedVertices;
        Assert.True(Vector3.Distance(new Vector3(0, 0, 0), v[0]) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), v[1]) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(2, 2, 0), v[2]) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, rod.Bone1.LocalRotation), rod.Renderer.SkinnedNormals[2]) < 1e-5f);
        Assert.Equal(1f, rod.Renderer.SkinnedNormals[1].Length(), 4);
    }

    [Fact]
    public void Skin_WritesInTheRenderersLocalSpace_SoMovingTheWholeObjectChangesNothing()
    {
        using var rod = new Rod();
        rod.Bone1.LocalPosition += new Vector3(1, 0, 0);
        rod.Renderer.Skin();
        var before = rod.Renderer.SkinnedVertices.ToArray();

        rod.Renderer.Transform.Position = new Vector3(10, -3, 7);
        rod.Renderer.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        rod.Renderer.Skin();

        var after = rod.Renderer.SkinnedVertices.ToArray();
        for (int i = 0; i < before.Length; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 1e-4f);
        Assert.Equal(2, rod.Renderer.SkinVersion);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "bind poses", "2 bones" },
        { "weights", "bone weights" },
        { "bone index", "names bone 5" },
        { "missing bone", "bone 1 is missing" },
        { "index", "outside 3 vertices" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Skin_WithInconsistentData_ThrowsAClearError(string fault, string message)
    {
        using var rod = new Rod();
        switch (fault)
        {
            case "bind poses": rod.Mesh.BindPoses = [Matrix4x4.Identity]; break;
            case "weights": rod.Mesh.BoneWeights = [new BoneWeight(0, 1f)]; break;
            case "bone index": rod.Mesh.BoneWeights = [new BoneWeight(0, 1f), new BoneWeight(5, 1f), new BoneWeight(1, 1f)]; break;
            case "missing bone": rod.Renderer.Bones = [rod.Bone0, null!]; break;
            case "index": rod.Mesh.Triangles = [0, 1, 3]; break;
        }

        var ex = Assert.Throws<InvalidOperationException>(rod.Renderer.Skin);
        Assert.Contains(message, ex.Message);
    }
}
