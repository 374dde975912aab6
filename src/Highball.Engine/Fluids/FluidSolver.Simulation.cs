using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;

namespace Highball.Engine.Fluids;

public sealed partial class FluidSolver
{
    // Particles per unit of work: the per-chunk results (bounds, contacts) are combined in chunk order, so the
    // outcome is the same on any number of threads. A whole number of the neighbour lists' blocks of eight.
    private const int Chunk = 64;

    private readonly SpatialHash _hash = new();

    // By place in the active list: the predicted positions the grid is built from.
    private Vector3[] _ahead = [];

    // By sorted slot: the substep's start positions, velocities, lambdas and solver indices, and the positions:
    // each correction pass reads _pos and writes the moved positions to _next, then the two swap.
    private Vector3[] _start = [];
    private Vector3[] _velocity = [];
    private Vector3[] _spare = [];
    private Vector3[] _pos = [], _next = [];
    private float[] _lambda = [];

    // By sorted slot, from the eight-wide lambda pass: position and lambda together.
    private Vector4[] _packed = [];
    private int[] _index = [];

    // Per chunk: bounds of the start and predicted positions (min, max, predicted min, predicted max).
    private Vector3[] _chunkBounds = [];
    private float _substep;
    private Action<int>? _predict, _sortedIn, _sortedInLambdas, _lambdas, _lambdasWide, _corrections, _correctionsWide, _correctAndFinish, _finish, _smooth, _smoothWide, _writeBack;
    private Action? _gatherContacts;
    private bool _kernelDirty = true;
    private float _h, _h2, _poly6, _spikyGrad, _restDensity, _relaxation;

    /// <summary>Particle counts from which the passes run on several threads (tests change it to compare).</summary>
    internal int ParallelFrom = 512;

    /// <summary>Most threads the passes use (−1: as many as the pool gives); results do not depend on it.</summary>
    internal int MaxThreads = -1;

    /// <summary>Smoothing length of the density kernel, metres (four particle radii).</summary>
    public float SmoothingRadius => 4f * _radius;

    /// <summary>Density of particles sitting at rest spacing, in the solver's units (unit particle mass).</summary>
    public float RestDensity
    {
        get
        {
            EnsureKernel();
            return _restDensity;
        }
    }

    /// <summary>
    /// One step of <paramref name="dt"/> seconds in <see cref="Substeps"/> substeps, then the contact event.
    /// Called by <see cref="FluidSystem"/>; tests and tools may call it directly.
    /// </summary>
    public void Step(float dt)
    {
        _contacts.Clear();
        StepCount++;
        if (dt > 0f && float.IsFinite(dt) && _activeCount > 0)
        {
            EnsureKernel();
            var world = Scene.GetSystem<PhysicsWorld>();
            int substeps = Math.Max(1, Substeps);
            float h = dt / substeps;
            for (int s = 0; s < substeps; s++) Substep(h, world);
            Age(dt);
        }

        Raise();
    }

    private void Raise()
    {
        // Apart from the raising, whose closures would otherwise be allocated on entry, every step.
        if (OnCollision is { } handlers) Raise(handlers);
    }

    private void Raise(FluidContactHandler handlers)
    {
        var args = new FluidContactEventArgs(_contacts);
        foreach (var d in handlers.GetInvocationList())
        {
            var handler = (FluidContactHandler)d;
            if (d.Target is SceneGraph.Component c) Scene.Invoke(c, d.Method.Name, () => handler(this, args));
            else
            {
                try { handler(this, args); }
                catch (Exception ex) { Runtime.Log.Exception($"{Name}.{nameof(OnCollision)}", ex); }
            }
        }
    }

    private void EnsureKernel()
    {
        if (!_kernelDirty) return;
        _kernelDirty = false;
        _h = SmoothingRadius;
        _h2 = _h * _h;
        _poly6 = 315f / (64f * MathF.PI * MathF.Pow(_h, 9));
        _spikyGrad = 45f / (MathF.PI * MathF.Pow(_h, 6));

        // The rest state is a cubic lattice at the rest spacing: its density and its constraint gradient set
        // the target and the relaxation, so the solver behaves the same at any particle size.
        float spacing = 2f * _radius;
        float density = 0f, gradSum = 0f;
        var gradSelf = Vector3.Zero;
        int reach = (int)MathF.Ceiling(_h / spacing);
        for (int x = -reach; x <= reach; x++)
            for (int y = -reach; y <= reach; y++)
                for (int z = -reach; z <= reach; z++)
                {
                    var d = new Vector3(x, y, z) * spacing;
                    float r2 = d.LengthSquared();
                    if (r2 >= _h2) continue;
                    density += Poly6(r2);
                    if (r2 == 0f) continue;
                    var g = SpikyGradient(d, MathF.Sqrt(r2));
                    gradSelf += g;
                    gradSum += g.LengthSquared();
                }

        _restDensity = density;
        float denom = (gradSum + gradSelf.LengthSquared()) / (density * density);
        _relaxation = 0.05f * denom;
    }

    private float Poly6(float r2)
    {
        float k = _h2 - r2;
        return k > 0f ? _poly6 * k * k * k : 0f;
    }

    /// <summary>Gradient of the spiky kernel with respect to the first particle, for d = p_i − p_j.</summary>
    private Vector3 SpikyGradient(Vector3 d, float r)
    {
        if (r <= 1e-9f || r >= _h) return Vector3.Zero;
        float k = _h - r;
        return d * (-_spikyGrad * k * k / r);
    }

    /// <summary>
    /// Predicts, sorts by cell, solves density, collides and smooths. Between the sort and the write-back the
    /// particles live by sorted slot (<see cref="SpatialHash.Positions"/> holds the predicted positions), so the
    /// neighbour sums read memory that is mostly contiguous; every pass writes only its own particle's entries.
    /// </summary>
    private void Substep(float h, PhysicsWorld? world)
    {
        int n = _activeCount;
        EnsureScratch(n);
        _substep = h;
        int chunks = ChunkCount(n);
        ForChunks(n, _predict ??= PredictChunk);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var aheadMin = min;
        var aheadMax = max;
        for (int c = 0; c < chunks; c++)
        {
            min = Vector3.Min(min, _chunkBounds[4 * c]);
            max = Vector3.Max(max, _chunkBounds[4 * c + 1]);
            aheadMin = Vector3.Min(aheadMin, _chunkBounds[4 * c + 2]);
            aheadMax = Vector3.Max(aheadMax, _chunkBounds[4 * c + 3]);
        }

        // The sort is split in runs of the active list for many particles: on one thread it held the others
        // waiting for a quarter of a step.
        int sortParts = n >= ParallelFrom && MaxThreads != 1 ? Math.Min(n / SortPart, 64) : 1;
        if (sortParts > 1) _hash.Build(_ahead, n, aheadMin, aheadMax, _h, sortParts, _runParts ??= RunParts);
        else _hash.Build(_ahead.AsSpan(0, n), aheadMin, aheadMax, _h);
        _hash.SetRadius(_h);
        _collideInPlace = world is not null && FindNearColliders(world, min, max);

        // Each pass ends where all threads meet, which costs most on a busy machine: passes are fused where
        // the data allow (the neighbour search with the first lambdas, which need only each particle's own
        // list; a move with its correction; the last correction with the collisions and velocities; the
        // write-back with smoothing).
        _pos = _hash.Positions;
        _next = _spare;
        ForChunks(n, Iterations > 0 ? _sortedInLambdas ??= SortedInLambdaChunk : _sortedIn ??= SortedInChunk);
        for (int it = 0; it < Iterations; it++)
        {
            if (it > 0) ForChunks(n, Wide ? _lambdasWide ??= LambdaChunkWide : _lambdas ??= LambdaChunk);
            if (it == Iterations - 1) ForChunks(n, _correctAndFinish ??= CorrectAndFinishChunk);
            else ForChunks(n, Wide ? _correctionsWide ??= CorrectionChunkWide : _corrections ??= CorrectionChunk);
            (_pos, _next) = (_next, _pos);
        }

        if (Iterations <= 0) ForChunks(n, _finish ??= FinishChunk);
        // Listing the contacts in order is one thread's work, and the last pass touches none of its data: this
        // thread does it while the others start that pass.
        var gather = _collideInPlace ? _gatherContacts ??= GatherContacts : null;
        if (Viscosity > 0f) ForChunks(n, Wide ? _smoothWide ??= SmoothChunkWide : _smooth ??= SmoothChunk, gather);
        else ForChunks(n, _writeBack ??= WriteBackChunk, gather);
    }

    private void EnsureScratch(int n)
    {
        if (_ahead.Length < n)
        {
            int size = Math.Max(n, _ahead.Length * 2);
            _ahead = new Vector3[size];
            _start = new Vector3[size];
            // One more than needed: the eight-wide passes read each entry as four floats.
            _velocity = new Vector3[size + 1];
            _spare = new Vector3[size + 1];
            _lambda = new float[size];
            _packed = new Vector4[size];
            _index = new int[size];
        }

        int chunks = ChunkCount(n);
        if (_chunkBounds.Length < 4 * chunks) _chunkBounds = new Vector3[4 * chunks];
    }

    private static int ChunkCount(int n) => (n + Chunk - 1) / Chunk;

    /// <summary>Particles per run of the split sort, enough that a run outweighs handing it out.</summary>
    private const int SortPart = 1024;

    private Action<int, Action<int>>? _runParts;

    private void RunParts(int parts, Action<int> body) => OnThreads(parts, body, null);

    /// <summary>
    /// Runs <paramref name="body"/> for every chunk of [0, n), on several threads for large n; <paramref name="first"/>,
    /// when given, runs first on this thread, beside the others' chunks.
    /// </summary>
    private void ForChunks(int n, Action<int> body, Action? first = null)
    {
        int chunks = ChunkCount(n);
        if (n < ParallelFrom || MaxThreads == 1)
        {
            first?.Invoke();
            for (int c = 0; c < chunks; c++) body(c);
            return;
        }

        OnThreads(chunks, body, first);
    }

    // On the kept workers, or on the pool's threads when another solver holds them.
    private void OnThreads(int count, Action<int> body, Action? first)
    {
        if (ChunkWorkers.Shared.TryRun(count, body, MaxThreads, first)) return;
        first?.Invoke();
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = MaxThreads }, body);
    }

    /// <summary>Gravity, the speed cap and the predicted position, by place in the active list; the chunk's bounds.</summary>
    private void PredictChunk(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        float h = _substep;
        float maxSpeed = MathF.Max(0f, MaxSpeed);
        var gravityStep = Gravity * h;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var aheadMin = min;
        var aheadMax = max;
        for (int a = from; a < to; a++)
        {
            int i = _active[a];
            var v = _velocities[i] + gravityStep;
            float speed = v.Length();
            if (speed > maxSpeed) v *= maxSpeed / speed;
            _velocities[i] = v;
            var x = _positions[i];
            var p = x + v * h;
            _ahead[a] = p;
            min = Vector3.Min(min, Vector3.Min(p, x));
            max = Vector3.Max(max, Vector3.Max(p, x));
            aheadMin = Vector3.Min(aheadMin, p);
            aheadMax = Vector3.Max(aheadMax, p);
        }

        _chunkBounds[4 * chunk] = min;
        _chunkBounds[4 * chunk + 1] = max;
        _chunkBounds[4 * chunk + 2] = aheadMin;
        _chunkBounds[4 * chunk + 3] = aheadMax;
    }

    /// <summary>Takes each sorted slot's solver index and start position, and finds its neighbours.</summary>
    private void SortedInChunk(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        var order = _hash.Order;
        for (int s = from; s < to; s++)
        {
            int i = _active[order[s]];
            _index[s] = i;
            _start[s] = _positions[i];
        }

        _hash.FindNeighbours(from, to, Wide);
    }

    private void SortedInLambdaChunk(int chunk)
    {
        SortedInChunk(chunk);
        if (Wide) LambdaChunkWide(chunk);
        else LambdaChunk(chunk);
    }

    private void LambdaChunk(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        var positions = _pos;
        float invRest = 1f / _restDensity;
        float self = Poly6(0f);
        float hh = _h, spiky = _spikyGrad;
        for (int s = from; s < to; s++)
        {
            var pi = positions[s];
            float density = self;
            float gradSq = 0f;
            var gradI = Vector3.Zero;
            var neighbours = _hash.NeighbourLists;
            // The gradient's scale per pair is kept for the correction pass, which sees the same positions.
            var factors = _hash.PairScratch;
            for (int k = 0, count = _hash.NeighbourCount(s); k < count; k++)
            {
                var d = pi - positions[neighbours[SpatialHash.PairAt(s, k)]];
                float r2 = d.LengthSquared();
                density += Poly6(r2);
                float r = MathF.Sqrt(r2);
                if (r <= 1e-9f || r >= hh)
                {
                    factors[SpatialHash.PairAt(s, k)] = NoGradient;
                    continue;
                }

                float q = hh - r;
                float factor = -spiky * q * q / r;
                factors[SpatialHash.PairAt(s, k)] = factor;
                var g = d * factor * invRest;
                gradI += g;
                gradSq += g.LengthSquared();
            }

            // Only compression is corrected: a free surface then neither clumps nor pulls itself apart.
            float c = MathF.Max(density * invRest - 1f, 0f);
            _lambda[s] = -c / (gradSq + gradI.LengthSquared() + _relaxation);
        }
    }

    /// <summary>Marks a pair whose kernel gradient is zero (coincident or out of reach); real scales are negative.</summary>
    private const float NoGradient = float.PositiveInfinity;

    private void CorrectionChunk(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        var positions = _pos;
        float invRest = 1f / _restDensity;
        for (int s = from; s < to; s++)
        {
            var pi = positions[s];
            float li = _lambda[s];
            var dp = Vector3.Zero;
            var neighbours = _hash.NeighbourLists;
            var factors = _hash.PairScratch;
            for (int k = 0, count = _hash.NeighbourCount(s); k < count; k++)
            {
                int t = neighbours[SpatialHash.PairAt(s, k)];
                float lj = _lambda[t];
                if (li == 0f && lj == 0f) continue;
                float factor = factors[SpatialHash.PairAt(s, k)];
                var g = factor == NoGradient ? Vector3.Zero : (pi - positions[t]) * factor;
                dp += (li + lj) * g;
            }

            Move(s, positions[s], dp * invRest);
        }
    }

    private void Move(int s, Vector3 position, Vector3 dp)
    {
        // Jacobi steps can overshoot in dense clumps: cap each move at one radius.
        float r = _radius;
        float len2 = dp.LengthSquared();
        if (len2 > r * r) dp *= r / MathF.Sqrt(len2);
        _next[s] = position + dp;
    }

    private void CorrectAndFinishChunk(int chunk)
    {
        if (Wide) CorrectionChunkWide(chunk);
        else CorrectionChunk(chunk);
        Finish(chunk, _next);
    }

    private void FinishChunk(int chunk) => Finish(chunk, _pos);

    /// <summary>Collides each particle of the chunk where colliders are near, and sets its velocity from its move.</summary>
    private void Finish(int chunk, Vector3[] positions)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        if (_collideInPlace)
        {
            CollideSlots(chunk, positions);
            return;
        }

        float inv = 1f / _substep;
        for (int s = from; s < to; s++) _velocity[s] = (positions[s] - _start[s]) * inv;
    }

    /// <summary>XSPH: each velocity moves towards its neighbours' (written back by solver index, so all read the old ones).</summary>
    private void SmoothChunk(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        var positions = _pos;
        float c = Viscosity / _restDensity;
        for (int s = from; s < to; s++)
        {
            var pi = positions[s];
            var vi = _velocity[s];
            var sum = Vector3.Zero;
            var neighbours = _hash.NeighbourLists;
            for (int k = 0, count = _hash.NeighbourCount(s); k < count; k++)
            {
                int t = neighbours[SpatialHash.PairAt(s, k)];
                sum += (_velocity[t] - vi) * Poly6((pi - positions[t]).LengthSquared());
            }
            int i = _index[s];
            _velocities[i] = vi + sum * c;
            _positions[i] = pi;
        }
    }

    private void WriteBackChunk(int chunk)
    {
        int from = chunk * Chunk, to = Math.Min(_activeCount, from + Chunk);
        var positions = _pos;
        for (int s = from; s < to; s++)
        {
            int i = _index[s];
            _positions[i] = positions[s];
            _velocities[i] = _velocity[s];
        }
    }

    private void Age(float dt)
    {
        // Walk backwards: killing swaps the last living particle into the freed place.
        for (int a = _activeCount - 1; a >= 0; a--)
        {
            int i = _active[a];
            _age[i] += dt;
            bool expired = _lifetime[i] > 0f && _age[i] >= _lifetime[i];
            if (expired || _positions[i].Y < KillBelowY || !MathX.IsFinite(_positions[i])) Kill(i);
        }
    }
}
