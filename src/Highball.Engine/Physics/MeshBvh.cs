using System.Numerics;
using System.Runtime.CompilerServices;

namespace Highball.Engine.Physics;

/// <summary>
/// A bounding-volume tree over a mesh's triangles in its local space, built once per mesh version, so a ray
/// tests the few triangles along its path instead of all of them. Its answer equals the plain loop over every
/// triangle bit for bit: the same triangle test, and among hits at exactly the same distance the triangle that
/// comes first in the index buffer wins.
/// </summary>
internal sealed class MeshBvh
{
    private const int LeafSize = 4;
    private const int MaxDepth = 60;

    private readonly Vector3[] _min;
    private readonly Vector3[] _max;
    // Inner node: index of its first child (the second follows it). Leaf: first entry of _order.
    private readonly int[] _first;
    // Leaf: number of triangles (at least 1). Inner node: 0.
    private readonly int[] _count;
    // Triangle start offsets into the index buffer, grouped by leaf.
    private readonly int[] _order;
    private int _nodes;

    private MeshBvh(int triangles)
    {
        int capacity = Math.Max(1, 2 * triangles);
        _min = new Vector3[capacity];
        _max = new Vector3[capacity];
        _first = new int[capacity];
        _count = new int[capacity];
        _order = new int[triangles];
    }

    public int NodeCount => _nodes;

    public static MeshBvh Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        int n = triangles.Length / 3;
        var bvh = new MeshBvh(n);
        var centroids = new Vector3[n];
        var lo = new Vector3[n];
        var hi = new Vector3[n];
        var extent = Vector3.Zero;
        for (int k = 0; k < n; k++)
        {
            var a = vertices[triangles[3 * k]];
            var b = vertices[triangles[3 * k + 1]];
            var c = vertices[triangles[3 * k + 2]];
            lo[k] = Vector3.Min(a, Vector3.Min(b, c));
            hi[k] = Vector3.Max(a, Vector3.Max(b, c));
            centroids[k] = (a + b + c) / 3f;
            bvh._order[k] = k;
            extent = Vector3.Max(extent, Vector3.Max(Vector3.Abs(lo[k]), Vector3.Abs(hi[k])));
        }

        // Boxes are padded so that rounding in the slab test can never reject a box whose triangle the
        // triangle test would hit.
        float pad = 1e-4f * MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) + 1e-6f;
        var keys = new float[n];
        bvh._nodes = 1;
        if (n > 0) bvh.Split(0, 0, n, 0, centroids, lo, hi, keys, new Vector3(pad));
        for (int k = 0; k < n; k++) bvh._order[k] *= 3;
        return bvh;
    }

    private void Split(int node, int start, int count, int depth, Vector3[] centroids, Vector3[] lo, Vector3[] hi, float[] keys, Vector3 pad)
    {
        var bMin = new Vector3(float.MaxValue);
        var bMax = new Vector3(float.MinValue);
        var cMin = new Vector3(float.MaxValue);
        var cMax = new Vector3(float.MinValue);
        for (int k = start; k < start + count; k++)
        {
            int tri = _order[k];
            bMin = Vector3.Min(bMin, lo[tri]);
            bMax = Vector3.Max(bMax, hi[tri]);
            cMin = Vector3.Min(cMin, centroids[tri]);
            cMax = Vector3.Max(cMax, centroids[tri]);
        }

        _min[node] = bMin - pad;
        _max[node] = bMax + pad;
        var spread = cMax - cMin;
        if (count <= LeafSize || depth >= MaxDepth || spread == Vector3.Zero)
        {
            _first[node] = start;
            _count[node] = count;
            return;
        }

        // Median split along the axis where the centroids spread most.
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (int k = start; k < start + count; k++) keys[k] = Component(centroids[_order[k]], axis);
        Array.Sort(keys, _order, start, count);
        int half = count / 2;
        int left = _nodes;
        _nodes += 2;
        _first[node] = left;
        _count[node] = 0;
        Split(left, start, half, depth + 1, centroids, lo, hi, keys, pad);
        Split(left + 1, start + half, count - half, depth + 1, centroids, lo, hi, keys, pad);
    }

    /// <summary>
    /// The nearest triangle the local-space ray o + t·d hits with 1e-6 &lt; t &lt; <paramref name="best"/>:
    /// its offset into the index buffer (−1 when none), with t and the barycentric (u, w) of the hit.
    /// </summary>
    public int Raycast(ReadOnlySpan<Vector3> v, ReadOnlySpan<int> tris, Vector3 o, Vector3 d, ref float best, out float bu, out float bv)
    {
        bu = bv = 0f;
        int bestTri = -1;
        if (_order.Length == 0) return -1;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        Span<int> stack = stackalloc int[MaxDepth * 2 + 4];
        int top = 0;
        if (!Enter(0, o, d, inv, best, out _)) return -1;
        stack[top++] = 0;
        while (top > 0)
        {
            int node = stack[--top];
            int count = _count[node];
            if (count > 0)
            {
                int end = _first[node] + count;
                for (int k = _first[node]; k < end; k++)
                {
                    int i = _order[k];
                    if (!MeshRaycaster.Intersect(v[tris[i]], v[tris[i + 1]], v[tris[i + 2]], o, d, out float t, out float u, out float w)) continue;
                    if (t > best || (t == best && (bestTri < 0 || i > bestTri))) continue;
                    best = t;
                    bestTri = i;
                    bu = u;
                    bv = w;
                }

                continue;
            }

            int a = _first[node], b = a + 1;
            bool hitA = Enter(a, o, d, inv, best, out float ta);
            bool hitB = Enter(b, o, d, inv, best, out float tb);
            // Push the farther child first so the nearer one is searched first and shrinks best sooner.
            if (hitA && hitB)
            {
                if (ta <= tb) { stack[top++] = b; stack[top++] = a; }
                else { stack[top++] = a; stack[top++] = b; }
            }
            else if (hitA) stack[top++] = a;
            else if (hitB) stack[top++] = b;
        }

        return bestTri;
    }

    /// <summary>Whether the ray meets the node's box at a parameter no greater than <paramref name="best"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Enter(int node, Vector3 o, Vector3 d, Vector3 inv, float best, out float tNear)
    {
        float t0 = 0f, t1 = best;
        tNear = 0f;
        var lo = _min[node];
        var hi = _max[node];
        if (!Slab(o.X, d.X, inv.X, lo.X, hi.X, ref t0, ref t1)) return false;
        if (!Slab(o.Y, d.Y, inv.Y, lo.Y, hi.Y, ref t0, ref t1)) return false;
        if (!Slab(o.Z, d.Z, inv.Z, lo.Z, hi.Z, ref t0, ref t1)) return false;
        tNear = t0;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float o, float d, float inv, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-20f) return o >= lo && o <= hi;
        float a = (lo - o) * inv, c = (hi - o) * inv;
        if (a > c) (a, c) = (c, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, c);
        return t0 <= t1;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
