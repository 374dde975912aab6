using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Highball.Engine.Fluids;

/// <summary>
/// The neighbour sums eight pairs at a time. Each pair's terms are computed across the lanes with the very
/// operations, in the same order, as the one-pair loops; the sums then add them one pair after the other, so
/// the results are bit-identical to the one-pair loops (and to any thread count).
/// </summary>
public sealed partial class FluidSolver
{
    /// <summary>Whether the sums run eight pairs wide (where the processor can); tests turn it off to compare.</summary>
    internal bool Wide = Avx2.IsSupported;

    private unsafe void LambdaChunkWide(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        var positions = _pos;
        float invRest = 1f / _restDensity;
        float self = Poly6(0f);
        float hh = _h, spiky = _spikyGrad;
        var h2 = Vector256.Create(_h2);
        var poly6 = Vector256.Create(_poly6);
        var hv = Vector256.Create(hh);
        var tiny = Vector256.Create(1e-9f);
        var negSpiky = Vector256.Create(-spiky);
        var invRestV = Vector256.Create(invRest);
        var none = Vector256.Create(NoGradient);
        float* terms = stackalloc float[5 * 8];
        fixed (Vector3* p = positions)
        fixed (int* lists = _hash.NeighbourLists)
        fixed (float* pairs = _hash.PairScratch)
        {
            float* coords = (float*)p;
            for (int s = from; s < to; s++)
            {
                var pi = positions[s];
                var px = Vector256.Create(pi.X);
                var py = Vector256.Create(pi.Y);
                var pz = Vector256.Create(pi.Z);
                float density = self, gradSq = 0f, gx = 0f, gy = 0f, gz = 0f;
                int count = _hash.NeighbourCount(s);
                int* list = lists + _hash.ListStart(s);
                float* factors = pairs + _hash.ListStart(s);
                int k = 0;
                for (; k + 8 <= count; k += 8)
                {
                    var at = Vector256.Load(list + k);
                    at += at + at;
                    var dx = px - Avx2.GatherVector256(coords, at, 4);
                    var dy = py - Avx2.GatherVector256(coords + 1, at, 4);
                    var dz = pz - Avx2.GatherVector256(coords + 2, at, 4);
                    var r2 = dx * dx + dy * dy + dz * dz;
                    var q2 = h2 - r2;
                    var poly = Vector256.ConditionalSelect(Vector256.GreaterThan(q2, Vector256<float>.Zero), poly6 * q2 * q2 * q2, Vector256<float>.Zero);
                    var r = Vector256.Sqrt(r2);
                    var flat = Vector256.LessThanOrEqual(r, tiny) | Vector256.GreaterThanOrEqual(r, hv);
                    var q = hv - r;
                    var factor = negSpiky * q * q / r;
                    Vector256.ConditionalSelect(flat, none, factor).Store(factors + k);
                    // A flat pair adds +0 to each sum, which leaves it as it is (the sums never hold −0).
                    var ax = Vector256.ConditionalSelect(flat, Vector256<float>.Zero, dx * factor * invRestV);
                    var ay = Vector256.ConditionalSelect(flat, Vector256<float>.Zero, dy * factor * invRestV);
                    var az = Vector256.ConditionalSelect(flat, Vector256<float>.Zero, dz * factor * invRestV);
                    poly.Store(terms);
                    ax.Store(terms + 8);
                    ay.Store(terms + 16);
                    az.Store(terms + 24);
                    (ax * ax + ay * ay + az * az).Store(terms + 32);
                    for (int j = 0; j < 8; j++)
                    {
                        density += terms[j];
                        gx += terms[8 + j];
                        gy += terms[16 + j];
                        gz += terms[24 + j];
                        gradSq += terms[32 + j];
                    }
                }

                for (; k < count; k++)
                {
                    var d = pi - positions[list[k]];
                    float r2 = d.LengthSquared();
                    density += Poly6(r2);
                    float r = MathF.Sqrt(r2);
                    if (r <= 1e-9f || r >= hh)
                    {
                        factors[k] = NoGradient;
                        continue;
                    }

                    float q = hh - r;
                    float factor = -spiky * q * q / r;
                    factors[k] = factor;
                    var g = d * factor * invRest;
                    gx += g.X;
                    gy += g.Y;
                    gz += g.Z;
                    gradSq += g.LengthSquared();
                }

                float c = MathF.Max(density * invRest - 1f, 0f);
                _lambda[s] = -c / (gradSq + new Vector3(gx, gy, gz).LengthSquared() + _relaxation);
            }
        }
    }

    private unsafe void CorrectionChunkWide(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        var positions = _pos;
        float invRest = 1f / _restDensity;
        var none = Vector256.Create(NoGradient);
        float* terms = stackalloc float[3 * 8];
        fixed (Vector3* p = positions)
        fixed (float* lambdas = _lambda)
        fixed (int* lists = _hash.NeighbourLists)
        fixed (float* pairs = _hash.PairScratch)
        {
            float* coords = (float*)p;
            for (int s = from; s < to; s++)
            {
                var pi = positions[s];
                float li = lambdas[s];
                float dx = 0f, dy = 0f, dz = 0f;
                int count = _hash.NeighbourCount(s);
                int* list = lists + _hash.ListStart(s);
                float* factors = pairs + _hash.ListStart(s);
                var px = Vector256.Create(pi.X);
                var py = Vector256.Create(pi.Y);
                var pz = Vector256.Create(pi.Z);
                var liv = Vector256.Create(li);
                int k = 0;
                for (; k + 8 <= count; k += 8)
                {
                    var t = Vector256.Load(list + k);
                    var lj = Avx2.GatherVector256(lambdas, t, 4);
                    // A pair with both lambdas zero, or a flat gradient, adds +0: no change to the sums.
                    var skip = (Vector256.Equals(liv, Vector256<float>.Zero) & Vector256.Equals(lj, Vector256<float>.Zero))
                        | Vector256.Equals(Vector256.Load(factors + k), none);
                    var at = t + t + t;
                    var factor = Vector256.Load(factors + k);
                    var sum = liv + lj;
                    var ax = sum * ((px - Avx2.GatherVector256(coords, at, 4)) * factor);
                    var ay = sum * ((py - Avx2.GatherVector256(coords + 1, at, 4)) * factor);
                    var az = sum * ((pz - Avx2.GatherVector256(coords + 2, at, 4)) * factor);
                    Vector256.ConditionalSelect(skip, Vector256<float>.Zero, ax).Store(terms);
                    Vector256.ConditionalSelect(skip, Vector256<float>.Zero, ay).Store(terms + 8);
                    Vector256.ConditionalSelect(skip, Vector256<float>.Zero, az).Store(terms + 16);
                    for (int j = 0; j < 8; j++)
                    {
                        dx += terms[j];
                        dy += terms[8 + j];
                        dz += terms[16 + j];
                    }
                }

                var dp = new Vector3(dx, dy, dz);
                for (; k < count; k++)
                {
                    int t = list[k];
                    float lj = lambdas[t];
                    if (li == 0f && lj == 0f) continue;
                    float factor = factors[k];
                    var g = factor == NoGradient ? Vector3.Zero : (pi - positions[t]) * factor;
                    dp += (li + lj) * g;
                }

                Move(s, pi, dp * invRest);
            }
        }
    }

    private unsafe void SmoothChunkWide(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        var positions = _pos;
        float c = Viscosity / _restDensity;
        var h2 = Vector256.Create(_h2);
        var poly6 = Vector256.Create(_poly6);
        float* terms = stackalloc float[3 * 8];
        fixed (Vector3* p = positions)
        fixed (Vector3* v = _velocity)
        fixed (int* lists = _hash.NeighbourLists)
        {
            float* coords = (float*)p;
            float* speeds = (float*)v;
            for (int s = from; s < to; s++)
            {
                var pi = positions[s];
                var vi = _velocity[s];
                float sx = 0f, sy = 0f, sz = 0f;
                int count = _hash.NeighbourCount(s);
                int* list = lists + _hash.ListStart(s);
                var px = Vector256.Create(pi.X);
                var py = Vector256.Create(pi.Y);
                var pz = Vector256.Create(pi.Z);
                var vx = Vector256.Create(vi.X);
                var vy = Vector256.Create(vi.Y);
                var vz = Vector256.Create(vi.Z);
                int k = 0;
                for (; k + 8 <= count; k += 8)
                {
                    var at = Vector256.Load(list + k);
                    at += at + at;
                    var dx = px - Avx2.GatherVector256(coords, at, 4);
                    var dy = py - Avx2.GatherVector256(coords + 1, at, 4);
                    var dz = pz - Avx2.GatherVector256(coords + 2, at, 4);
                    var q2 = h2 - (dx * dx + dy * dy + dz * dz);
                    var w = Vector256.ConditionalSelect(Vector256.GreaterThan(q2, Vector256<float>.Zero), poly6 * q2 * q2 * q2, Vector256<float>.Zero);
                    ((Avx2.GatherVector256(speeds, at, 4) - vx) * w).Store(terms);
                    ((Avx2.GatherVector256(speeds + 1, at, 4) - vy) * w).Store(terms + 8);
                    ((Avx2.GatherVector256(speeds + 2, at, 4) - vz) * w).Store(terms + 16);
                    for (int j = 0; j < 8; j++)
                    {
                        sx += terms[j];
                        sy += terms[8 + j];
                        sz += terms[16 + j];
                    }
                }

                var sum = new Vector3(sx, sy, sz);
                for (; k < count; k++)
                {
                    int t = list[k];
                    sum += (_velocity[t] - vi) * Poly6((pi - positions[t]).LengthSquared());
                }

                int i = _index[s];
                _velocities[i] = vi + sum * c;
                _positions[i] = pi;
            }
        }
    }
}
