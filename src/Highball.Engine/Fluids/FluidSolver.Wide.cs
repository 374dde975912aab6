using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Highball.Engine.Fluids;

/// <summary>
/// The neighbour sums for eight particles at once, one per lane: step k adds every lane's k-th neighbour, with
/// the very operations of the one-pair loops, so each particle's sums take the same terms in the same order and
/// the results are bit-identical to the one-pair loops (and to any thread count). A lane past the end of its
/// list adds +0, which leaves its sums as they are (they start at +0 or above and never hold −0).
/// </summary>
public sealed partial class FluidSolver
{
    /// <summary>Whether the sums run eight particles wide (where the processor can); tests turn it off to compare.</summary>
    internal bool Wide = Avx2.IsSupported;

    /// <summary>The sorted slots of the block of eight lanes from <paramref name="first"/>; lanes at or past <paramref name="end"/> hold the first.</summary>
    private static Vector256<int> Slots(int first, int end)
    {
        var lane = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        // Empty lanes read the first slot, so every address stays in range.
        return Vector256.Create(first) + (lane & Vector256.LessThan(lane, Vector256.Create(end - first)));
    }

    /// <summary>The lanes' neighbour counts (zero in empty lanes) and the largest of them.</summary>
    private static unsafe int Counts(int* counts, int first, out Vector256<int> count)
    {
        count = Vector256.Load(counts + first);
        var m = Avx2.Max(count, Avx2.Shuffle(count, 0b_01_00_11_10));
        m = Avx2.Max(m, Avx2.Shuffle(m, 0b_10_11_00_01));
        return Math.Max(m.GetElement(0), m.GetElement(4));
    }

    /// <summary>
    /// Three floats from each of the eight entries <paramref name="at"/> of <paramref name="data"/> (three floats
    /// an entry, one float readable past the last), one vector per float: eight plain loads and a transpose,
    /// cheaper than three gathers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Load3(float* data, int* at, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z) =>
        LoadTransposed(data, 3, at, out x, out y, out z, out _);

    /// <summary>As <see cref="Load3"/> for four floats an entry.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Load4(float* data, int* at, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z, out Vector256<float> w) =>
        LoadTransposed(data, 4, at, out x, out y, out z, out w);

    /// <summary>Three floats of each lane's own entry (<paramref name="slots"/>, three floats an entry), one vector per float.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Gather3(float* data, Vector256<int> slots, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z)
    {
        var at = slots * 3;
        x = Avx2.GatherVector256(data, at, 4);
        y = Avx2.GatherVector256(data + 1, at, 4);
        z = Avx2.GatherVector256(data + 2, at, 4);
    }

    // The first four floats of each entry, <paramref name="stride"/> floats apart; inlined with a constant stride,
    // and the fourth vector's shuffle dropped where it is not used.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void LoadTransposed(float* data, int stride, int* at, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z, out Vector256<float> w)
    {
        var t0 = Vector256.Create(Vector128.Load(data + stride * at[0]), Vector128.Load(data + stride * at[4]));
        var t1 = Vector256.Create(Vector128.Load(data + stride * at[1]), Vector128.Load(data + stride * at[5]));
        var t2 = Vector256.Create(Vector128.Load(data + stride * at[2]), Vector128.Load(data + stride * at[6]));
        var t3 = Vector256.Create(Vector128.Load(data + stride * at[3]), Vector128.Load(data + stride * at[7]));
        var u0 = Avx.UnpackLow(t0, t1);
        var u1 = Avx.UnpackHigh(t0, t1);
        var u2 = Avx.UnpackLow(t2, t3);
        var u3 = Avx.UnpackHigh(t2, t3);
        x = Avx.Shuffle(u0, u2, 0x44);
        y = Avx.Shuffle(u0, u2, 0xEE);
        z = Avx.Shuffle(u1, u3, 0x44);
        w = Avx.Shuffle(u1, u3, 0xEE);
    }

    private unsafe void LambdaChunkWide(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        float invRest = 1f / _restDensity;
        var self = Vector256.Create(Poly6(0f));
        var h2 = Vector256.Create(_h2);
        var poly6 = Vector256.Create(_poly6);
        var hv = Vector256.Create(_h);
        var tiny = Vector256.Create(1e-9f);
        var negSpiky = Vector256.Create(-_spikyGrad);
        var invRestV = Vector256.Create(invRest);
        var none = Vector256.Create(NoGradient);
        float* sums = stackalloc float[5 * 8];
        fixed (Vector3* p = _pos)
        fixed (int* lists = _hash.NeighbourLists, counts = _hash.NeighbourCounts)
        fixed (float* pairs = _hash.PairScratch)
        fixed (Vector4* packed = _packed)
        {
            float* coords = (float*)p;
            for (int s0 = from; s0 < to; s0 += 8)
            {
                var slots = Slots(s0, to);
                int most = Counts(counts, s0, out var count);
                int* list = lists + s0 * SpatialHash.MaxNeighbours;
                Gather3(coords, slots, out var px, out var py, out var pz);
                var density = self;
                var gx = Vector256<float>.Zero;
                var gy = Vector256<float>.Zero;
                var gz = Vector256<float>.Zero;
                var gradSq = Vector256<float>.Zero;
                float* factors = pairs + s0 * SpatialHash.MaxNeighbours;
                for (int k = 0; k < most; k++)
                {
                    var live = Vector256.GreaterThan(count, Vector256.Create(k)).AsSingle();
                    Load3(coords, list + 8 * k, out var xj, out var yj, out var zj);
                    var dx = px - xj;
                    var dy = py - yj;
                    var dz = pz - zj;
                    var r2 = dx * dx + dy * dy + dz * dz;
                    var q2 = h2 - r2;
                    var near = Vector256.GreaterThan(q2, Vector256<float>.Zero) & live;
                    density += Vector256.ConditionalSelect(near, poly6 * q2 * q2 * q2, Vector256<float>.Zero);
                    var r = Vector256.Sqrt(r2);
                    var flat = Vector256.LessThanOrEqual(r, tiny) | Vector256.GreaterThanOrEqual(r, hv) | ~live;
                    var q = hv - r;
                    var factor = negSpiky * q * q / r;
                    Vector256.ConditionalSelect(flat, none, factor).Store(factors + 8 * k);
                    var ax = Vector256.ConditionalSelect(flat, Vector256<float>.Zero, dx * factor * invRestV);
                    var ay = Vector256.ConditionalSelect(flat, Vector256<float>.Zero, dy * factor * invRestV);
                    var az = Vector256.ConditionalSelect(flat, Vector256<float>.Zero, dz * factor * invRestV);
                    gx += ax;
                    gy += ay;
                    gz += az;
                    gradSq += ax * ax + ay * ay + az * az;
                }

                density.Store(sums);
                gx.Store(sums + 8);
                gy.Store(sums + 16);
                gz.Store(sums + 24);
                gradSq.Store(sums + 32);
                for (int l = 0; l < 8 && s0 + l < to; l++)
                {
                    float c = MathF.Max(sums[l] * invRest - 1f, 0f);
                    float lambda = -c / (sums[32 + l] + new Vector3(sums[8 + l], sums[16 + l], sums[24 + l]).LengthSquared() + _relaxation);
                    _lambda[s0 + l] = lambda;
                    // The correction pass reads a neighbour's position and lambda in one load.
                    packed[s0 + l] = new Vector4(_pos[s0 + l], lambda);
                }
            }
        }
    }

    private unsafe void CorrectionChunkWide(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        float invRest = 1f / _restDensity;
        var none = Vector256.Create(NoGradient);
        float* sums = stackalloc float[3 * 8];
        fixed (Vector3* p = _pos)
        fixed (Vector4* packed = _packed)
        fixed (float* lambdas = _lambda, pairs = _hash.PairScratch)
        fixed (int* lists = _hash.NeighbourLists, counts = _hash.NeighbourCounts)
        {
            float* coords = (float*)p;
            for (int s0 = from; s0 < to; s0 += 8)
            {
                var slots = Slots(s0, to);
                int most = Counts(counts, s0, out var count);
                int* list = lists + s0 * SpatialHash.MaxNeighbours;
                Gather3(coords, slots, out var px, out var py, out var pz);
                var li = Avx2.GatherVector256(lambdas, slots, 4);
                var liZero = Vector256.Equals(li, Vector256<float>.Zero);
                var dx = Vector256<float>.Zero;
                var dy = Vector256<float>.Zero;
                var dz = Vector256<float>.Zero;
                float* factors = pairs + s0 * SpatialHash.MaxNeighbours;
                for (int k = 0; k < most; k++)
                {
                    var live = Vector256.GreaterThan(count, Vector256.Create(k)).AsSingle();
                    Load4((float*)packed, list + 8 * k, out var xj, out var yj, out var zj, out var lj);
                    var factor = Vector256.Load(factors + 8 * k);
                    // A pair with both lambdas zero, or a flat gradient, adds +0: no change to the sums.
                    var skip = (liZero & Vector256.Equals(lj, Vector256<float>.Zero)) | Vector256.Equals(factor, none) | ~live;
                    var sum = li + lj;
                    var ax = sum * ((px - xj) * factor);
                    var ay = sum * ((py - yj) * factor);
                    var az = sum * ((pz - zj) * factor);
                    dx += Vector256.ConditionalSelect(skip, Vector256<float>.Zero, ax);
                    dy += Vector256.ConditionalSelect(skip, Vector256<float>.Zero, ay);
                    dz += Vector256.ConditionalSelect(skip, Vector256<float>.Zero, az);
                }

                dx.Store(sums);
                dy.Store(sums + 8);
                dz.Store(sums + 16);
                for (int l = 0; l < 8 && s0 + l < to; l++) Move(s0 + l, _pos[s0 + l], new Vector3(sums[l], sums[8 + l], sums[16 + l]) * invRest);
            }
        }
    }

    private unsafe void SmoothChunkWide(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        float c = Viscosity / _restDensity;
        var h2 = Vector256.Create(_h2);
        var poly6 = Vector256.Create(_poly6);
        float* sums = stackalloc float[3 * 8];
        fixed (Vector3* p = _pos, v = _velocity)
        fixed (int* lists = _hash.NeighbourLists, counts = _hash.NeighbourCounts)
        {
            float* coords = (float*)p;
            float* speeds = (float*)v;
            for (int s0 = from; s0 < to; s0 += 8)
            {
                var slots = Slots(s0, to);
                int most = Counts(counts, s0, out var count);
                int* list = lists + s0 * SpatialHash.MaxNeighbours;
                Gather3(coords, slots, out var px, out var py, out var pz);
                Gather3(speeds, slots, out var vx, out var vy, out var vz);
                var sx = Vector256<float>.Zero;
                var sy = Vector256<float>.Zero;
                var sz = Vector256<float>.Zero;
                for (int k = 0; k < most; k++)
                {
                    var live = Vector256.GreaterThan(count, Vector256.Create(k)).AsSingle();
                    Load3(coords, list + 8 * k, out var xj, out var yj, out var zj);
                    Load3(speeds, list + 8 * k, out var uj, out var vj, out var wj);
                    var dx = px - xj;
                    var dy = py - yj;
                    var dz = pz - zj;
                    var q2 = h2 - (dx * dx + dy * dy + dz * dz);
                    var w = Vector256.ConditionalSelect(Vector256.GreaterThan(q2, Vector256<float>.Zero) & live, poly6 * q2 * q2 * q2, Vector256<float>.Zero);
                    sx += (uj - vx) * w;
                    sy += (vj - vy) * w;
                    sz += (wj - vz) * w;
                }

                sx.Store(sums);
                sy.Store(sums + 8);
                sz.Store(sums + 16);
                for (int l = 0; l < 8 && s0 + l < to; l++)
                {
                    int s = s0 + l;
                    int i = _index[s];
                    _velocities[i] = _velocity[s] + new Vector3(sums[l], sums[8 + l], sums[16 + l]) * c;
                    _positions[i] = _pos[s];
                }
            }
        }
    }
}
