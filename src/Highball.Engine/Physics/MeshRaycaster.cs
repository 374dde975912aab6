using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Engine.Physics;

/// <summary>
/// Ray against a mesh's own triangles in its local space, both faces counted, giving the barycentric texture
/// coordinate from the mesh's index buffer and uv (zero where the mesh has no uv).
/// </summary>
internal sealed class MeshRaycaster
{
    // A mesh that changes between a few casts is cheaper to test triangle by triangle than to index.
    private const int CastsBeforeIndexing = 4;

    private Mesh? _indexedMesh;
    private int _indexedVersion;
    private int _castsOnVersion;
    private MeshBvh? _bvh;

    /// <summary>The tree for the mesh's current version, built once the version has been cast against a few times.</summary>
    private MeshBvh? TreeFor(Mesh mesh)
    {
        if (!ReferenceEquals(mesh, _indexedMesh) || mesh.Version != _indexedVersion)
        {
            _indexedMesh = mesh;
            _indexedVersion = mesh.Version;
            _castsOnVersion = 0;
            _bvh = null;
        }

        if (_bvh is null && ++_castsOnVersion > CastsBeforeIndexing) _bvh = MeshBvh.Build(mesh.VertexSpan, mesh.TriangleSpan);
        return _bvh;
    }

    /// <summary>
    /// Builds the tree for the mesh's current version now (the same hits as the cast over every triangle), so
    /// that until the mesh changes, casts from several threads at once only read it.
    /// </summary>
    public void Index(Mesh mesh)
    {
        TreeFor(mesh);
        _bvh ??= MeshBvh.Build(mesh.VertexSpan, mesh.TriangleSpan);
    }

    public bool Raycast(Mesh mesh, Matrix4x4 worldToLocal, Vector3 origin, Vector3 direction, float maxDistance,
        out Vector3 point, out Vector3 normal, out float distance, out Vector2 uv)
    {
        point = normal = default;
        distance = 0f;
        uv = default;

        // Affine maps keep the ray parameter, so t found in local space is the world distance (direction is unit).
        var o = Vector3.Transform(origin, worldToLocal);
        var d = Vector3.TransformNormal(direction, worldToLocal);
        float tMax = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!HitsBounds(mesh.Bounds, o, d, tMax)) return false;

        var v = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        float best = tMax;
        int bestTri;
        float bu, bv;
        var bvh = TreeFor(mesh);
        if (bvh is not null) bestTri = bvh.Raycast(o, d, ref best, out bu, out bv);
        else bestTri = RaycastAll(v, tris, o, d, ref best, out bu, out bv);

        if (bestTri < 0) return false;
        int i0 = tris[bestTri], i1 = tris[bestTri + 1], i2 = tris[bestTri + 2];
        var uvs = mesh.UVSpan;
        if (uvs.Length == v.Length) uv = uvs[i0] * (1f - bu - bv) + uvs[i1] * bu + uvs[i2] * bv;

        var nLocal = Vector3.Cross(v[i1] - v[i0], v[i2] - v[i0]);
        var n = MathX.SafeNormalize(Vector3.TransformNormal(nLocal, Matrix4x4.Transpose(worldToLocal)));
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        distance = best;
        point = origin + direction * best;
        normal = n;
        return true;
    }

    /// <summary>Every triangle in index order; keeps the first of equally near hits.</summary>
    internal static int RaycastAll(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> tris, Vector3 o, Vector3 d, ref float best, out float bu, out float bv)
    {
        int bestTri = -1;
        bu = bv = 0f;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if (!Intersect(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]], o, d, out float t, out float u, out float w)) continue;
            if (t >= best) continue;
            best = t;
            bestTri = i;
            bu = u;
            bv = w;
        }

        return bestTri;
    }

    /// <summary>Ray o + t·d against triangle (a, b, c), both faces: true for 1e-6 &lt; t, with barycentric (u, w).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool Intersect(Vector3 a, Vector3 b, Vector3 c, Vector3 o, Vector3 d, out float t, out float u, out float w) =>
        IntersectEdges(a, b - a, c - a, o, d, out t, out u, out w);

    /// <summary>As <see cref="Intersect"/>, for the triangle given by corner a and edges e1 = b − a, e2 = c − a.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static bool IntersectEdges(Vector3 a, Vector3 e1, Vector3 e2, Vector3 o, Vector3 d, out float t, out float u, out float w)
    {
        t = w = 0f;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        u = 0f;
        if (MathF.Abs(det) < 1e-14f) return false;
        float inv = 1f / det;
        var s = o - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        w = Vector3.Dot(d, q) * inv;
        if (w < 0f || u + w > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t > 1e-6f;
    }

    private static bool HitsBounds(Bounds b, Vector3 o, Vector3 d, float tMax)
    {
        float t0 = 0f, t1 = tMax;
        var min = b.Min - new Vector3(1e-5f);
        var max = b.Max + new Vector3(1e-5f);
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-20f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }

            float a = (lo - oa) / da, c = (hi - oa) / da;
            if (a > c) (a, c) = (c, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, c);
            if (t0 > t1) return false;
        }

        return true;
    }
}
