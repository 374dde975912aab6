using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Fluids;

/// <summary>
/// A position-based particle fluid in world space. Particles live in slots addressed by solver index; a slot
/// freed by a dying particle is reused, and reuse clears its user data (so a newborn particle never carries an
/// old mark) and resets its colour to white. Each step moves the particles under gravity, keeps their density
/// near the rest density (particles sit <see cref="ParticleRadius"/> × 2 apart at rest), stops them at the
/// physics world's colliders and then raises <see cref="OnCollision"/> with every particle–collider contact of
/// the step. Stepped by <see cref="FluidSystem"/> at the fixed step.
/// </summary>
/// <remarks>
/// For drawing: <see cref="CopyParticles"/> packs the living particles' world positions (metres) and colours
/// into the caller's buffers, to be drawn as spheres of <see cref="ParticleRadius"/>; <see cref="StepCount"/>
/// tells whether anything moved since the last copy. <see cref="ActiveIndices"/> with <see cref="Positions"/>
/// and <see cref="Colors"/> give the same data by solver index without copying.
/// </remarks>
public sealed partial class FluidSolver : Behaviour
{
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private Color[] _colors = [];
    private Vector4[] _userData = [];
    private float[] _age = [];
    private float[] _lifetime = [];
    private FluidEmitter?[] _owner = [];
    private int[] _activeSlot = [];
    private int[] _active = [];
    private int _activeCount;
    private readonly Stack<int> _free = new();
    private float _radius = 0.025f;

    /// <summary>Collision radius of one particle, metres; the rest spacing is twice this.</summary>
    public float ParticleRadius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The particle radius must be a positive number of metres.");
            _radius = value;
            _kernelDirty = true;
        }
    }

    /// <summary>World-space acceleration, metres per second squared.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Density iterations per substep: more is stiffer and slower.</summary>
    public int Iterations = 2;

    /// <summary>Substeps per fixed step.</summary>
    public int Substeps = 2;

    /// <summary>XSPH velocity smoothing, 0 (none) to about 0.1.</summary>
    public float Viscosity = 0.02f;

    /// <summary>Share of the sliding motion along a collider removed at each touch, 0 to 1.</summary>
    public float Friction = 0.1f;

    /// <summary>Speeds are capped here (metres per second) so a stray impulse cannot throw particles through a wall in one substep.</summary>
    public float MaxSpeed = 25f;

    /// <summary>Particles falling below this world height die.</summary>
    public float KillBelowY = -50f;

    /// <summary>Layers of the colliders the fluid meets.</summary>
    public int CollisionLayerMask = PhysicsWorld.AllLayers;

    /// <summary>Most particles alive at once; spawning beyond it fails.</summary>
    public int MaxParticles = 65536;

    /// <summary>Raised after each step with the contacts of that step (also when there were none).</summary>
    public event FluidContactHandler? OnCollision;

    /// <summary>Slots allocated so far (alive or free); solver indices are below this.</summary>
    public int Capacity => _positions.Length;

    public int ActiveCount => _activeCount;

    /// <summary>Solver indices of the living particles, in no fixed order.</summary>
    public ReadOnlySpan<int> ActiveIndices => _active.AsSpan(0, _activeCount);

    /// <summary>World positions by solver index, metres (dead slots keep their last value).</summary>
    public ReadOnlySpan<Vector3> Positions => _positions;

    /// <summary>World velocities by solver index, metres per second.</summary>
    public ReadOnlySpan<Vector3> Velocities => _velocities;

    /// <summary>Colours by solver index: what the renderer draws each particle with. Writable.</summary>
    public Span<Color> Colors => _colors;

    /// <summary>Four floats per solver index for the game's own use; zero when a slot is (re)used.</summary>
    public Span<Vector4> UserData => _userData;

    /// <summary>Contacts of the last step.</summary>
    public IReadOnlyList<FluidContact> LastContacts => _contacts;

    /// <summary>Steps taken so far; grows by one per <see cref="Step"/>.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Copies the living particles' world positions and colours, in <see cref="ActiveIndices"/> order, into the
    /// buffers (as many as fit) and returns how many were written.
    /// </summary>
    public int CopyParticles(Span<Vector3> positions, Span<Color> colors)
    {
        int n = Math.Min(_activeCount, Math.Min(positions.Length, colors.Length));
        for (int a = 0; a < n; a++)
        {
            int i = _active[a];
            positions[a] = _positions[i];
            colors[a] = _colors[i];
        }

        return n;
    }

    public bool IsAlive(int index) => (uint)index < (uint)_activeSlot.Length && _activeSlot[index] >= 0;

    public Vector4 GetUserData(int index) => _userData[index];

    public void SetUserData(int index, Vector4 value) => _userData[index] = value;

    /// <summary>The emitter a living particle came from (null for one spawned directly).</summary>
    public FluidEmitter? OwnerOf(int index) => IsAlive(index) ? _owner[index] : null;

    /// <summary>
    /// Adds a particle at a world position with a world velocity; <paramref name="lifetime"/> seconds, 0 for
    /// ever. Returns its solver index, or −1 when <see cref="MaxParticles"/> are alive or the input is not finite.
    /// </summary>
    public int Spawn(Vector3 position, Vector3 velocity, float lifetime = 0f) => Spawn(position, velocity, lifetime, null);

    internal int Spawn(Vector3 position, Vector3 velocity, float lifetime, FluidEmitter? owner)
    {
        if (!MathX.IsFinite(position) || !MathX.IsFinite(velocity)) return -1;
        if (_activeCount >= MaxParticles) return -1;
        if (_free.Count == 0) Grow();
        int i = _free.Pop();
        _positions[i] = position;
        _velocities[i] = velocity;
        _colors[i] = Color.White;
        _userData[i] = Vector4.Zero;
        _age[i] = 0f;
        _lifetime[i] = lifetime > 0f && float.IsFinite(lifetime) ? lifetime : 0f;
        _owner[i] = owner;
        _activeSlot[i] = _activeCount;
        _active[_activeCount++] = i;
        return i;
    }

    /// <summary>Removes a living particle; its slot may be reused by the next spawn.</summary>
    public void Kill(int index)
    {
        if (!IsAlive(index)) return;
        int slot = _activeSlot[index];
        int last = _active[--_activeCount];
        _active[slot] = last;
        _activeSlot[last] = slot;
        _activeSlot[index] = -1;
        var owner = _owner[index];
        _owner[index] = null;
        _free.Push(index);
        owner?.Forget(index);
    }

    private void Grow()
    {
        int old = _positions.Length;
        int size = Math.Max(256, old * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _velocities, size);
        Array.Resize(ref _colors, size);
        Array.Resize(ref _userData, size);
        Array.Resize(ref _age, size);
        Array.Resize(ref _lifetime, size);
        Array.Resize(ref _owner, size);
        Array.Resize(ref _activeSlot, size);
        Array.Resize(ref _active, size);
        // Lowest index on top, so a fresh solver hands out 0, 1, 2...
        for (int i = size - 1; i >= old; i--)
        {
            _activeSlot[i] = -1;
            _free.Push(i);
        }
    }

    protected internal override void OnCreated() => FluidSystem.For(Scene).Register(this);

    protected internal override void OnDestroyed()
    {
        Scene.GetSystem<FluidSystem>()?.Unregister(this);
        OnCollision = null;
    }
}
