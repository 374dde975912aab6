using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by bones. Bone i moves the vertices by <c>BindPoses[i] · Bones[i].LocalToWorldMatrix ·
/// this.WorldToLocalMatrix</c> (row vectors, applied left to right): the bind pose takes a mesh vertex into the
/// bone's space at bind time, the bone's current pose takes it to world space and this object's inverse pose brings
/// it back, so <see cref="Skin"/> writes vertices in this object's local space and the renderer draws them with this
/// object's transform. Weights are used as given (they should sum to 1).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Matrix4x4[] _palette = [];

    public Mesh? SharedMesh;

    /// <summary>The transforms that deform the mesh, indexed by the mesh's bone weights.</summary>
    public Transform[] Bones = [];

    /// <summary>The bone that anchors the bounds (informational; skinning uses every bone).</summary>
    public Transform? RootBone;

    /// <summary>Keep skinning while the bounds are off-screen (the stream grows where no camera looks yet).</summary>
    public bool UpdateWhenOffscreen;

    /// <summary>Skinned positions in this object's local space, from the last <see cref="Skin"/>.</summary>
    public ReadOnlySpan<Vector3> SkinnedVertices => _vertices;

    /// <summary>Skinned unit normals in this object's local space (empty when the mesh has none).</summary>
    public ReadOnlySpan<Vector3> SkinnedNormals => _normals;

    /// <summary>Grows on every <see cref="Skin"/>; the renderer re-uploads the dynamic buffers when it differs.</summary>
    public int SkinVersion { get; private set; }

    /// <summary>
    /// Deforms <see cref="SharedMesh"/> into the owned output buffers. Throws a clear error when the mesh's
    /// arrays disagree, when bind poses and bones differ in number, or when a weight names a missing bone.
    /// </summary>
    public void Skin()
    {
        var mesh = SharedMesh ?? throw new InvalidOperationException($"{Name}: skinned renderer has no mesh.");
        mesh.Validate();
        var bindPoses = mesh.BindPoseSpan;
        var weights = mesh.BoneWeightSpan;
        var source = mesh.VertexSpan;
        var sourceNormals = mesh.NormalSpan;
        if (bindPoses.Length != Bones.Length)
        {
            throw new InvalidOperationException($"{Name}: mesh '{mesh.Name}' has {bindPoses.Length} bind poses for {Bones.Length} bones.");
        }

        if (weights.Length != source.Length)
        {
            throw new InvalidOperationException($"{Name}: mesh '{mesh.Name}' has {weights.Length} bone weights for {source.Length} vertices.");
        }

        if (_palette.Length != Bones.Length) _palette = new Matrix4x4[Bones.Length];
        var toLocal = Transform.WorldToLocalMatrix;
        for (int i = 0; i < Bones.Length; i++)
        {
            var bone = Bones[i];
            if (bone is null) throw new InvalidOperationException($"{Name}: bone {i} is missing.");
            _palette[i] = bindPoses[i] * bone.LocalToWorldMatrix * toLocal;
        }

        if (_vertices.Length != source.Length) _vertices = new Vector3[source.Length];
        if (_normals.Length != sourceNormals.Length) _normals = new Vector3[sourceNormals.Length];
        for (int v = 0; v < source.Length; v++)
        {
            var w = weights[v];
            var m = Blend(w, v);
            _vertices[v] = Vector3.Transform(source[v], m);
            if (_normals.Length != 0) _normals[v] = Vector3.Normalize(Vector3.TransformNormal(sourceNormals[v], m));
        }

        SkinVersion++;
    }

    private Matrix4x4 Blend(BoneWeight w, int vertex)
    {
        var m = Term(w.Bone0, w.Weight0, vertex);
        if (w.Weight1 != 0f) m += Term(w.Bone1, w.Weight1, vertex);
        if (w.Weight2 != 0f) m += Term(w.Bone2, w.Weight2, vertex);
        if (w.Weight3 != 0f) m += Term(w.Bone3, w.Weight3, vertex);
        return m;
    }

    private Matrix4x4 Term(int bone, float weight, int vertex)
    {
        if ((uint)bone >= (uint)_palette.Length)
        {
            throw new InvalidOperationException($"{Name}: vertex {vertex} names bone {bone} of {_palette.Length}.");
        }

        return _palette[bone] * weight;
    }
}
