using System.Numerics;
using System.Runtime.InteropServices;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Fluids;

/// <summary>
/// Feeds particles into <see cref="Solver"/> and owns the solver indices of the ones it made, in the order they
/// were born (a dead particle's index leaves the list). Streams <see cref="Rate"/> particles per second from a
/// disc of <see cref="Spread"/> metres around this object, moving along its forward axis at <see cref="Speed"/>
/// metres per second; <see cref="Burst"/> and <see cref="FillSphere"/> add particles at once.
/// </summary>
public sealed class FluidEmitter : Behaviour
{
    private readonly List<int> _indices = [];
    private float _owed;

    /// <summary>The solver the particles live in.</summary>
    public FluidSolver? Solver;

    /// <summary>Particles per second while enabled.</summary>
    public float Rate;

    /// <summary>Start speed along the object's forward axis, metres per second.</summary>
    public float Speed = 1f;

    /// <summary>Radius of the emission disc across the forward axis, metres.</summary>
    public float Spread = 0.02f;

    /// <summary>Seconds each particle lives; 0 for ever.</summary>
    public float Lifetime;

    /// <summary>
    /// When above 0: each time the emitter becomes active and enabled, the next fixed step fills a sphere of this
    /// radius (metres) around it with particles at rest (a spoonful let go when its object is switched on).
    /// </summary>
    public float FillRadiusOnEnable;

    private bool _fillPending;

    /// <summary>The emitter stops when it owns this many living particles.</summary>
    public int MaxParticles = 4000;

    /// <summary>Solver indices of this emitter's living particles, oldest first.</summary>
    public ReadOnlySpan<int> SolverIndices => CollectionsMarshal.AsSpan(_indices);

    public int ParticleCount => _indices.Count;

    /// <summary>Emits <paramref name="count"/> particles now; returns how many the solver took.</summary>
    public int Burst(int count)
    {
        var solver = RequireSolver();
        int made = 0;
        for (int k = 0; k < count && _indices.Count < MaxParticles; k++)
        {
            var disc = Runtime.Random.InsideUnitSphere() * Spread;
            var p = Transform.TransformPoint(Vector3.Zero) + Transform.Right * disc.X + Transform.Up * disc.Y;
            if (Add(solver, p, Transform.Forward * Speed)) made++;
        }

        return made;
    }

    /// <summary>
    /// Fills a sphere of <paramref name="radius"/> metres around a world point with particles at the solver's
    /// rest spacing, all moving at <paramref name="velocity"/>; returns how many were made.
    /// </summary>
    public int FillSphere(Vector3 center, float radius, Vector3 velocity = default)
    {
        var solver = RequireSolver();
        float spacing = solver.ParticleRadius * 2f;
        int reach = (int)MathF.Floor(radius / spacing);
        int made = 0;
        for (int x = -reach; x <= reach; x++)
            for (int y = -reach; y <= reach; y++)
                for (int z = -reach; z <= reach; z++)
                {
                    var offset = new Vector3(x, y, z) * spacing;
                    if (offset.LengthSquared() > radius * radius || _indices.Count >= MaxParticles) continue;
                    if (Add(solver, center + offset, velocity)) made++;
                }

        return made;
    }

    /// <summary>Kills every particle of this emitter.</summary>
    public void Clear()
    {
        if (Solver is null) return;
        // Let go of the list first, so each kill does not search it.
        var owned = _indices.ToArray();
        _indices.Clear();
        foreach (int i in owned) Solver.Kill(i);
    }

    /// <summary>One fixed step of streaming.</summary>
    internal void Advance(float dt)
    {
        if (_fillPending && Solver is not null)
        {
            _fillPending = false;
            FillSphere(Transform.Position, FillRadiusOnEnable);
        }

        if (!(Rate > 0f) || !float.IsFinite(Rate)) { _owed = 0f; return; }
        _owed += Rate * dt;
        int whole = (int)_owed;
        _owed -= whole;
        if (whole > 0) Burst(whole);
    }

    internal void Forget(int index) => _indices.Remove(index);

    private bool Add(FluidSolver solver, Vector3 position, Vector3 velocity)
    {
        int i = solver.Spawn(position, velocity, Lifetime, this);
        if (i < 0) return false;
        _indices.Add(i);
        return true;
    }

    private FluidSolver RequireSolver() =>
        Solver ?? throw new InvalidOperationException($"FluidEmitter on '{Name}' has no solver.");

    protected internal override void OnCreated() => FluidSystem.For(Scene).Register(this);

    protected override void OnBecameActive() => _fillPending = FillRadiusOnEnable > 0f;

    protected internal override void OnDestroyed()
    {
        Scene.GetSystem<FluidSystem>()?.Unregister(this);
        Clear();
    }
}
