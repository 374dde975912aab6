using System.Numerics;
using System.Runtime.InteropServices;
using Highball.Engine.Core;
using Highball.Engine.Physics;

namespace Highball.Engine.Fluids;

public sealed partial class FluidSolver
{
    private Vector3[] _predicted = [];
    private float[] _lambda = [];
    private float[] _density = [];
    private readonly SpatialHash _hash = new();
    private readonly List<FluidContact> _contacts = [];
    private readonly List<Collider> _nearColliders = [];
    private readonly List<ColliderSnapshot> _near = [];
    private bool _kernelDirty = true;
    private float _h, _h2, _poly6, _spikyGrad, _restDensity, _relaxation;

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
        var handlers = OnCollision;
        if (handlers is null) return;
        var args = new FluidContactEventArgs(_contacts);
        foreach (var d in handlers.GetInvocationList())
        {
            var handler = (FluidContactHandler)d;
            if (d.Target is Scene.Component c) Scene.Invoke(c, d.Method.Name, () => handler(this, args));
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

    private void Substep(float h, PhysicsWorld? world)
    {
        var active = ActiveIndices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float maxSpeed = MathF.Max(0f, MaxSpeed);
        foreach (int i in active)
        {
            var v = _velocities[i] + Gravity * h;
            float speed = v.Length();
            if (speed > maxSpeed) v *= maxSpeed / speed;
            _velocities[i] = v;
            var p = _positions[i] + v * h;
            _predicted[i] = p;
            min = Vector3.Min(min, Vector3.Min(p, _positions[i]));
            max = Vector3.Max(max, Vector3.Max(p, _positions[i]));
        }

        _hash.Build(_predicted, active, _h);
        _hash.FindNeighbours(_predicted, active, _h2);

        for (int it = 0; it < Iterations; it++) SolveDensity(active.Length);

        if (world is not null)
        {
            float pad = _radius * 2f;
            world.CollidersNear(min - new Vector3(pad), max + new Vector3(pad), CollisionLayerMask, _nearColliders);
            if (_nearColliders.Count > 0)
            {
                _near.Clear();
                foreach (var c in _nearColliders) _near.Add(world.Snapshot(c));
                foreach (int i in active) Collide(i);
            }
        }

        float inv = 1f / h;
        foreach (int i in active) _velocities[i] = (_predicted[i] - _positions[i]) * inv;
        if (Viscosity > 0f) SmoothVelocities(active.Length);
        foreach (int i in active) _positions[i] = _predicted[i];
    }

    /// <summary>Runs <paramref name="body"/> over [0, n) in chunks, on several threads for large n (each index writes only its own entries).</summary>
    private static void ForRange(int n, Action<int, int> body)
    {
        if (n < SpatialHash.ParallelThreshold) { body(0, n); return; }
        const int chunk = 256;
        Parallel.For(0, (n + chunk - 1) / chunk, c => body(c * chunk, Math.Min(n, (c + 1) * chunk)));
    }

    private void SolveDensity(int n)
    {
        ForRange(n, ComputeLambdas);
        ForRange(n, ComputeCorrections);
        float r = _radius;
        var delta = _hash.Delta;
        for (int a = 0; a < n; a++)
        {
            // Jacobi steps can overshoot in dense clumps: cap each move at one radius.
            var dp = delta[a];
            float len2 = dp.LengthSquared();
            if (len2 > r * r) dp *= r / MathF.Sqrt(len2);
            _predicted[_active[a]] += dp;
        }
    }

    private void ComputeLambdas(int from, int to)
    {
        float invRest = 1f / _restDensity;
        float self = Poly6(0f);
        for (int a = from; a < to; a++)
        {
            int i = _active[a];
            var pi = _predicted[i];
            float density = self;
            float gradSq = 0f;
            var gradI = Vector3.Zero;
            foreach (int j in _hash.Neighbours(a))
            {
                var d = pi - _predicted[j];
                float r2 = d.LengthSquared();
                density += Poly6(r2);
                var g = SpikyGradient(d, MathF.Sqrt(r2)) * invRest;
                gradI += g;
                gradSq += g.LengthSquared();
            }

            _density[i] = density;
            // Only compression is corrected: a free surface then neither clumps nor pulls itself apart.
            float c = MathF.Max(density * invRest - 1f, 0f);
            _lambda[i] = -c / (gradSq + gradI.LengthSquared() + _relaxation);
        }
    }

    private void ComputeCorrections(int from, int to)
    {
        float invRest = 1f / _restDensity;
        var delta = _hash.Delta;
        for (int a = from; a < to; a++)
        {
            int i = _active[a];
            var pi = _predicted[i];
            float li = _lambda[i];
            var dp = Vector3.Zero;
            foreach (int j in _hash.Neighbours(a))
            {
                float lj = _lambda[j];
                if (li == 0f && lj == 0f) continue;
                var d = pi - _predicted[j];
                dp += (li + lj) * SpikyGradient(d, d.Length());
            }

            delta[a] = dp * invRest;
        }
    }

    private void SmoothVelocities(int n)
    {
        ForRange(n, SmoothRange);
        for (int a = 0; a < n; a++) _velocities[_active[a]] = _hash.Delta[a];
    }

    private void SmoothRange(int from, int to)
    {
        float c = Viscosity / _restDensity;
        var delta = _hash.Delta;
        for (int a = from; a < to; a++)
        {
            int i = _active[a];
            var pi = _predicted[i];
            var vi = _velocities[i];
            var sum = Vector3.Zero;
            foreach (int j in _hash.Neighbours(a)) sum += (_velocities[j] - vi) * Poly6((pi - _predicted[j]).LengthSquared());
            delta[a] = vi + sum * c;
        }
    }

    /// <summary>
    /// Sweeps the particle from where it was to where the density solve put it, so it cannot pass through a
    /// thin wall in one substep, then pushes it out of any box, sphere or capsule it still overlaps.
    /// </summary>
    private void Collide(int i)
    {
        var from = _positions[i];
        var to = _predicted[i];
        // Pushing a particle out of one collider can push it into another (a corner): repeat until settled,
        // alternating projections converge on the corner.
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            // By reference: a snapshot holds a matrix and object references, too big to copy per particle.
            foreach (ref readonly var c in CollectionsMarshal.AsSpan(_near)) moved |= CollideWith(c, i, from, ref to);
            if (!moved) break;
        }

        _predicted[i] = to;
    }

    private bool CollideWith(in ColliderSnapshot shape, int i, Vector3 from, ref Vector3 to)
    {
        float r = _radius;
        var move = to - from;
        float len = move.Length();
        if (!shape.MayTouch(from, len + r)) return false;
        // A box, sphere or capsule farther from the start than the move can reach is neither crossed nor touched.
        var c = shape.Collider;
        bool primitive = shape.ClosestPoint(from, out var start);
        if (primitive && start.SignedDistance > len + r) return false;
        bool moved = false;
        var dir = len > 1e-7f ? move / len : -Vector3.UnitY;
        // The sweep matters only where the move could reach the surface; resting particles skip it.
        bool mayCross = !primitive || start.SignedDistance <= len;
        if (mayCross && shape.Raycast(from, dir, len + r, out var hit))
        {
            var n = hit.Normal;
            float depth = r - Vector3.Dot(to - hit.Point, n);
            if (depth > 1e-6f)
            {
                to = Resolve(from, to, n, depth);
                _contacts.Add(new FluidContact(i, c, hit.Point, n));
                moved = true;
            }
        }

        if (primitive && shape.ClosestPoint(to, out var surface) && surface.SignedDistance < r - 1e-6f)
        {
            to = Resolve(from, to, surface.Normal, r - surface.SignedDistance);
            _contacts.Add(new FluidContact(i, c, surface.Point, surface.Normal));
            moved = true;
        }

        return moved;
    }

    private Vector3 Resolve(Vector3 from, Vector3 to, Vector3 normal, float depth)
    {
        to += normal * depth;
        var move = to - from;
        var tangent = move - normal * Vector3.Dot(move, normal);
        return to - tangent * Math.Clamp(Friction, 0f, 1f);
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
