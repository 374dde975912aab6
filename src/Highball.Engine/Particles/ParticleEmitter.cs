using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Particles;

/// <summary>
/// Emits and moves particles in world space: a steady rate and timed bursts per cycle of
/// <see cref="Duration"/> seconds, start values drawn per particle from <see cref="Scene"/>'s seeded
/// random numbers, gravity scaled by <see cref="GravityModifier"/>. With <see cref="Collision"/> on, each
/// particle's move in a step is ray cast against the physics world (colliders on <see cref="CollisionLayerMask"/>);
/// a touch records an event for the touched collider's object and the runner tells the handlers on that object
/// and on this emitter's object. The events of the last step stay readable until the next one.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    // Scene-set values (public fields so templates clone them).
    public bool PlayOnAwake = true;
    public bool Loop = true;

    /// <summary>Seconds per emission cycle.</summary>
    public float Duration = 5f;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime = 10f;

    public ParticleBurst[] Bursts = [];
    public MinMaxColor StartColor = Color.White;

    /// <summary>Metres per second.</summary>
    public MinMaxFloat StartSpeed = 5f;

    /// <summary>Diameter in metres.</summary>
    public MinMaxFloat StartSize = 1f;

    /// <summary>Seconds.</summary>
    public MinMaxFloat StartLifetime = 5f;

    public EmitterShape Shape = EmitterShape.Cone;

    /// <summary>Degrees from local +z (cone shape).</summary>
    public float ConeAngle = 25f;

    /// <summary>Metres, local (cone disc, sphere).</summary>
    public float ShapeRadius = 1f;

    public Vector3 BoxSize = Vector3.One;

    /// <summary>Multiple of the physics world's gravity (9.81 m/s² down when there is none).</summary>
    public float GravityModifier;

    public int MaxParticles = 1000;

    public bool Collision;
    public int CollisionLayerMask = PhysicsWorld.AllLayers;

    /// <summary>0: the normal part of the velocity is removed on a touch; 1: a full bounce.</summary>
    public float Bounce;

    /// <summary>Fraction of its lifetime a particle loses on a touch (1: it dies there).</summary>
    public float LifetimeLoss = 1f;

    /// <summary>Optional: emits <see cref="SubEmitterCount"/> particles at each touch point.</summary>
    public ParticleEmitter? SubEmitterOnCollision;

    public int SubEmitterCount = 1;

    private readonly List<Particle> _particles = [];
    private readonly Dictionary<GameObject, List<ParticleCollisionEvent>> _events = [];
    private readonly List<GameObject> _touchedOrder = [];
    private bool _playing;
    private float _time;
    private double _emitDebt;

    public bool IsPlaying => _playing;

    public int ParticleCount => _particles.Count;

    /// <summary>The live particles, for drawing (valid until the next simulation step).</summary>
    public ReadOnlySpan<Particle> Particles => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_particles);

    /// <summary>Starts (or restarts) the emission cycle.</summary>
    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _time = 0f;
        _emitDebt = 0f;
        FireBursts(-1f, 0f);
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles now, from the shape.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) _particles.Add(NewParticle(null));
    }

    /// <summary>Emits <paramref name="count"/> particles at a world position (sub-emitters use it).</summary>
    public void EmitAt(Vector3 worldPosition, int count)
    {
        if (!MathX.IsFinite(worldPosition)) return;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++) _particles.Add(NewParticle(worldPosition));
    }

    /// <summary>
    /// Copies the last step's collision events with <paramref name="other"/> into <paramref name="into"/>:
    /// overwritten from index 0, grown when too short (never shrunk). Returns how many were written.
    /// </summary>
    public int GetCollisionEvents(GameObject other, List<ParticleCollisionEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (other is null || !_events.TryGetValue(other, out var list)) return 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (i < into.Count) into[i] = list[i];
            else into.Add(list[i]);
        }

        return list.Count;
    }

    /// <summary>
    /// An upper bound for <see cref="GetCollisionEvents"/> in the last step: the most events recorded with any one
    /// object, so a buffer of this length never has to grow.
    /// </summary>
    public int GetSafeCollisionEventSize()
    {
        int most = 0;
        foreach (var list in _events.Values) most = Math.Max(most, list.Count);
        return most;
    }

    internal void CollectTouched(List<GameObject> into) => into.AddRange(_touchedOrder);

    protected internal override void OnCreated()
    {
        ParticleSystemRunner.For(Scene).Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDestroyed() => ParticleSystemRunner.For(Scene).Unregister(this);

    /// <summary>One simulation step of <paramref name="dt"/> seconds: emit, age, move, collide.</summary>
    internal void Simulate(float dt, PhysicsWorld? world)
    {
        foreach (var list in _events.Values) list.Clear();
        _touchedOrder.Clear();
        if (!(dt > 0f)) return;
        if (_playing) AdvanceEmission(dt);

        var gravity = (world?.Gravity ?? new Vector3(0, -9.81f, 0)) * GravityModifier;
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i--);
                continue;
            }

            p.Velocity += gravity * dt;
            var move = p.Velocity * dt;
            float distance = move.Length();
            if (Collision && world is not null && distance > 0f
                && world.Raycast(p.Position, move / distance, distance, CollisionLayerMask, out var hit))
            {
                Record(new ParticleCollisionEvent(hit.Point, hit.Normal, p.Velocity, hit.Collider));
                SubEmitterOnCollision?.EmitAt(hit.Point, SubEmitterCount);
                float vn = Vector3.Dot(p.Velocity, hit.Normal);
                if (vn < 0f) p.Velocity -= (1f + Bounce) * vn * hit.Normal;
                p.Position = hit.Point + hit.Normal * 1e-3f;
                p.Age += LifetimeLoss * p.Lifetime;
                if (p.Age >= p.Lifetime)
                {
                    _particles.RemoveAt(i--);
                    continue;
                }
            }
            else
            {
                p.Position += move;
            }

            _particles[i] = p;
        }
    }

    private void Record(ParticleCollisionEvent e)
    {
        var other = e.Other;
        if (!_events.TryGetValue(other, out var list))
        {
            list = [];
            _events[other] = list;
        }

        if (list.Count == 0) _touchedOrder.Add(other);
        list.Add(e);
    }

    private void AdvanceEmission(float dt)
    {
        float before = _time;
        _time += dt;
        _emitDebt += MathF.Max(RateOverTime, 0f) * (double)dt;
        // The small allowance stops rounding in the sum from dropping a particle that is due.
        int n = (int)(_emitDebt + 1e-6);
        _emitDebt -= n;
        Emit(n);
        FireBursts(before, MathF.Min(_time, Duration));
        if (_time < Duration || !(Duration > 0f)) return;
        if (!Loop)
        {
            _playing = false;
            return;
        }

        _time -= Duration;
        FireBursts(-1f, _time);
    }

    private void FireBursts(float after, float upTo)
    {
        foreach (var b in Bursts)
        {
            if (b.Time > after && b.Time <= upTo) Emit(b.Count);
        }
    }

    private Particle NewParticle(Vector3? at)
    {
        var random = Runtime.Random;
        var (localPos, localDir) = SampleShape(random);
        var t = Transform;
        var position = at ?? t.TransformPoint(localPos);
        var direction = MathX.SafeNormalize(t.TransformDirection(localDir));
        return new Particle
        {
            Position = position,
            Velocity = direction * StartSpeed.Evaluate(random),
            Color = StartColor.Evaluate(random),
            Size = StartSize.Evaluate(random),
            Lifetime = MathF.Max(StartLifetime.Evaluate(random), 1e-4f),
        };
    }

    private (Vector3 Position, Vector3 Direction) SampleShape(GameRandom random)
    {
        switch (Shape)
        {
            case EmitterShape.Sphere:
                {
                    var p = random.InsideUnitSphere() * ShapeRadius;
                    var d = p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : random.OnUnitSphere();
                    return (p, d);
                }

            case EmitterShape.Box:
                return (new Vector3(random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f), random.Range(-0.5f, 0.5f)) * BoxSize, MathX.Forward);

            default:
                {
                    // A point in the unit disc sets both the start on the base disc and the spread towards the rim.
                    float angle = random.Range(0f, MathF.Tau);
                    float r = MathF.Sqrt(random.Value());
                    var disc = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
                    float spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89.9f) * (MathF.PI / 180f));
                    var pos = new Vector3(disc * ShapeRadius, 0f);
                    var dir = Vector3.Normalize(new Vector3(disc * spread, 1f));
                    return (pos, dir);
                }
        }
    }

    protected internal override void CopyTo(Component clone, CloneMap map)
    {
        base.CopyTo(clone, map);
        ((ParticleEmitter)clone).Bursts = (ParticleBurst[])Bursts.Clone();
    }
}
