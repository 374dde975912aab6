using System.Numerics;
using System.Runtime.CompilerServices;

namespace Highball.Engine.Physics;

/// <summary>
/// A bounding-volume tree over a mesh's triangles in its local space, built once per mesh version (each split
/// chosen by surface area), so a ray tests the few triangles along its path instead of all of them. Its answer equals the plain loop over every
/// triangle bit for bit: the same triangle test, and among hits at exactly the same distance the triangle that
/// comes first in the index buffer wins.
/// </summary>
internal sealed class MeshBvh
{
    private const int LeafSize = 4;
    private const int MaxDepth = 60;
    private const int Bins = 16;

    private readonly Node[] _tree;
    // Triangle start offsets into the index buffer, grouped by leaf.
    private readonly int[] _order;
    // Each triangle's first corner and two edges from it, in leaf order: a leaf's tests read contiguous memory
    // instead of three vertices through the index buffer (the same floats, so the same answers).
    private readonly Vector3[] _corner;
    private readonly Vector3[] _edge1;
    private readonly Vector3[] _edge2;
    private int _nodes;

    private MeshBvh(int triangles)
    {
        _tree = new Node[Math.Max(1, 2 * triangles)];
        _order = new int[triangles];
        _corner = new Vector3[triangles];
        _edge1 = new Vector3[triangles];
        _edge2 = new Vector3[triangles];
    }

    public int NodeCount => _nodes;

    internal static MeshBvh Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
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
        for (int k = 0; k < n; k++)
        {
            int i = bvh._order[k] *= 3;
            var a = vertices[triangles[i]];
            bvh._corner[k] = a;
            bvh._edge1[k] = vertices[triangles[i + 1]] - a;
            bvh._edge2[k] = vertices[triangles[i + 2]] - a;
        }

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

        ref var n = ref _tree[node];
        n.Min = bMin - pad;
        n.Max = bMax + pad;
        var spread = cMax - cMin;
        if (count <= LeafSize || depth >= MaxDepth || spread == Vector3.Zero)
        {
            n.First = start;
            n.Count = count;
            return;
        }

        // The split with the least surface-area cost (a ray meets a box about in proportion to its area), found
        // over a few bins of centroids per axis: long thin triangles, such as a lathe's fan and its tall walls,
        // are then kept apart, and the build stays linear per level.
        Span<int> binCount = stackalloc int[Bins];
        Span<Vector3> binMin = stackalloc Vector3[Bins];
        Span<Vector3> binMax = stackalloc Vector3[Bins];
        Span<float> rightCost = stackalloc float[Bins];
        int bestAxis = -1, bestBin = 0;
        float bestCost = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            if (Component(spread, axis) == 0f) continue;
            binCount.Clear();
            binMin.Fill(new Vector3(float.MaxValue));
            binMax.Fill(new Vector3(float.MinValue));
            for (int k = start; k < start + count; k++)
            {
                int tri = _order[k];
                int bin = BinOf(centroids[tri], axis, cMin, spread);
                binCount[bin]++;
                binMin[bin] = Vector3.Min(binMin[bin], lo[tri]);
                binMax[bin] = Vector3.Max(binMax[bin], hi[tri]);
            }

            var rMin = new Vector3(float.MaxValue);
            var rMax = new Vector3(float.MinValue);
            int rCount = 0;
            for (int bin = Bins - 1; bin > 0; bin--)
            {
                rMin = Vector3.Min(rMin, binMin[bin]);
                rMax = Vector3.Max(rMax, binMax[bin]);
                rCount += binCount[bin];
                rightCost[bin] = rCount == 0 ? 0f : HalfArea(rMin, rMax) * rCount;
            }

            var lMin = new Vector3(float.MaxValue);
            var lMax = new Vector3(float.MinValue);
            int lCount = 0;
            for (int bin = 0; bin < Bins - 1; bin++)
            {
                lMin = Vector3.Min(lMin, binMin[bin]);
                lMax = Vector3.Max(lMax, binMax[bin]);
                lCount += binCount[bin];
                if (lCount == 0 || lCount == count) continue;
                float cost = HalfArea(lMin, lMax) * lCount + rightCost[bin + 1];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestAxis = axis;
                    bestBin = bin;
                }
            }
        }

        int half;
        if (bestAxis >= 0)
        {
            // Partition in place: the bins up to the chosen one go left.
            int i = start, j = start + count - 1;
            while (i <= j)
            {
                if (BinOf(centroids[_order[i]], bestAxis, cMin, spread) <= bestBin) i++;
                else
                {
                    (_order[i], _order[j]) = (_order[j], _order[i]);
                    j--;
                }
            }

            half = i - start;
        }
        else
        {
            // All centroids in one bin on every axis: split at the median of the widest axis.
            int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
            for (int k = start; k < start + count; k++) keys[k] = Component(centroids[_order[k]], axis);
            Array.Sort(keys, _order, start, count);
            half = count / 2;
        }

        int left = _nodes;
        _nodes += 2;
        n.First = left;
        n.Count = 0;
        Split(left, start, half, depth + 1, centroids, lo, hi, keys, pad);
        Split(left + 1, start + half, count - half, depth + 1, centroids, lo, hi, keys, pad);
    }

    private static int BinOf(Vector3 centroid, int axis, Vector3 min, Vector3 spread) =>
        Math.Clamp((int)((Component(centroid, axis) - Component(min, axis)) / Component(spread, axis) * Bins), 0, Bins - 1);

    private static float HalfArea(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    /// <summary>
    /// The nearest triangle the local-space ray o + t·d hits with 1e-6 &lt; t &lt; <paramref name="best"/>:
    /// its offset into the index buffer (−1 when none), with t and the barycentric (u, w) of the hit.
    /// </summary>
    [SkipLocalsInit]
    public int Raycast(Vector3 o, Vector3 d, ref float best, out float bu, out float bv)
    {
        bu = bv = 0f;
        int bestTri = -1;
        if (_order.Length == 0) return -1;
        // An axis the ray runs along gets a huge finite slope instead of an infinite one: the slab test then
        // never meets 0 × ∞, and it only ever lets more boxes through, never fewer.
        var inv = new Vector3(Inverse(d.X), Inverse(d.Y), Inverse(d.Z));
        Span<int> stack = stackalloc int[MaxDepth * 2 + 4];
        int top = 0;
        if (!Enter(in _tree[0], o, inv, best, out _)) return -1;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _tree[stack[--top]];
            if (node.Count > 0)
            {
                int end = node.First + node.Count;
                for (int k = node.First; k < end; k++)
                {
                    if (!MeshRaycaster.IntersectEdges(_corner[k], _edge1[k], _edge2[k], o, d, out float t, out float u, out float w)) continue;
                    int i = _order[k];
                    if (t > best || (t == best && (bestTri < 0 || i > bestTri))) continue;
                    best = t;
                    bestTri = i;
                    bu = u;
                    bv = w;
                }

                continue;
            }

            int a = node.First, b = a + 1;
            bool hitA = Enter(in _tree[a], o, inv, best, out float ta);
            bool hitB = Enter(in _tree[b], o, inv, best, out float tb);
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

    private static float Inverse(float d) => MathF.Abs(d) < 1e-20f ? (d < 0f ? -1e30f : 1e30f) : 1f / d;

    /// <summary>Whether the ray meets the node's box at a parameter no greater than <paramref name="best"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Enter(in Node node, Vector3 o, Vector3 inv, float best, out float tNear)
    {
        var t1 = (node.Min - o) * inv;
        var t2 = (node.Max - o) * inv;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        tNear = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        return tNear <= MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, best));
    }

    /// <summary>A box; an inner node's children sit side by side at <see cref="First"/>, a leaf's triangles at <see cref="First"/> in the triangle order.</summary>
    private struct Node
    {
        public Vector3 Min;
        public int First;
        public Vector3 Max;
        // Triangles in a leaf (at least 1); 0 for an inner node.
        public int Count;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
