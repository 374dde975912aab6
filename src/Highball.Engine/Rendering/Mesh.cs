using System.Numerics;
using Highball.Engine.Core;

namespace Highball.Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, two texture-coordinate sets, colours, 32-bit triangle indices,
/// bind poses and bone weights. Arrays may be set one at a time with lengths briefly out of step;
/// <see cref="Validate"/> checks consistency when the mesh is skinned or drawn. Getters return copies;
/// the <c>Span</c> views give in-place access for generators and skinning.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private Matrix4x4[] _bindPoses = [];
    private BoneWeight[] _boneWeights = [];

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Grows on every change; the renderer re-uploads when it differs.</summary>
    public int Version { get; private set; }

    /// <summary>Hint that the mesh changes often (skinned or generated streams): upload as dynamic buffers.</summary>
    public bool Dynamic { get; set; }

    public Bounds Bounds { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices { get => (Vector3[])_vertices.Clone(); set { _vertices = Copy(value); RecalculateBounds(); Touch(); } }

    public Vector3[] Normals { get => (Vector3[])_normals.Clone(); set { _normals = Copy(value); Touch(); } }

    public Vector2[] UV { get => (Vector2[])_uv.Clone(); set { _uv = Copy(value); Touch(); } }

    public Vector2[] UV2 { get => (Vector2[])_uv2.Clone(); set { _uv2 = Copy(value); Touch(); } }

    public Color[] Colors { get => (Color[])_colors.Clone(); set { _colors = Copy(value); Touch(); } }

    public int[] Triangles { get => (int[])_triangles.Clone(); set { _triangles = Copy(value); Touch(); } }

    public Matrix4x4[] BindPoses { get => (Matrix4x4[])_bindPoses.Clone(); set { _bindPoses = Copy(value); Touch(); } }

    public BoneWeight[] BoneWeights { get => (BoneWeight[])_boneWeights.Clone(); set { _boneWeights = Copy(value); Touch(); } }

    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public ReadOnlySpan<Vector2> UVSpan => _uv;

    public ReadOnlySpan<Vector2> UV2Span => _uv2;

    public ReadOnlySpan<Color> ColorSpan => _colors;

    public ReadOnlySpan<int> TriangleSpan => _triangles;

    public ReadOnlySpan<Matrix4x4> BindPoseSpan => _bindPoses;

    public ReadOnlySpan<BoneWeight> BoneWeightSpan => _boneWeights;

    /// <summary>Sets every array at once without copying (the mesh takes ownership) and recomputes bounds.</summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Vector2[]? uv2 = null, Color[]? colors = null)
    {
        _vertices = vertices;
        _triangles = triangles;
        _normals = normals ?? [];
        _uv = uv ?? [];
        _uv2 = uv2 ?? [];
        _colors = colors ?? [];
        RecalculateBounds();
        Touch();
    }

    /// <summary>In-place writable positions (call <see cref="MarkChanged"/> afterwards).</summary>
    public Span<Vector3> WritableVertices => _vertices;

    public Span<Vector3> WritableNormals => _normals;

    public void MarkChanged(bool recalculateBounds = true)
    {
        if (recalculateBounds) RecalculateBounds();
        Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length) continue;
            var fn = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += fn;
            n[b] += fn;
            n[c] += fn;
        }

        for (int i = 0; i < n.Length; i++) n[i] = MathX.SafeNormalize(n[i]);
        _normals = n;
        Touch();
    }

    /// <summary>Checks that the arrays agree; throws a clear error naming the first mismatch.</summary>
    public void Validate()
    {
        int n = _vertices.Length;
        void Check(int len, string what)
        {
            if (len != 0 && len != n) throw new InvalidOperationException($"Mesh '{Name}': {what} has {len} entries for {n} vertices.");
        }

        Check(_normals.Length, "normals");
        Check(_uv.Length, "uv");
        Check(_uv2.Length, "uv2");
        Check(_colors.Length, "colors");
        Check(_boneWeights.Length, "bone weights");
        if (_triangles.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{Name}': {_triangles.Length} indices is not a multiple of 3.");
        foreach (var i in _triangles)
        {
            if ((uint)i >= (uint)n) throw new InvalidOperationException($"Mesh '{Name}': index {i} is outside {n} vertices.");
        }
    }

    private void Touch() => Version++;

    private static T[] Copy<T>(T[]? a) => a is null ? [] : (T[])a.Clone();
}
