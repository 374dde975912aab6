using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Loop;
using Highball.Engine.SceneGraph;
using Jitter2;

namespace Highball.Engine.Physics;

/// <summary>
/// The scene's physics: one solver world, stepped in every fixed step after the scripts' physics ticks.
/// Each step: bring the solver up to date with the scene (new, removed and reshaped bodies; transforms moved
/// by scripts or clips; forces added since the last step), step single-threaded in the solver's deterministic
/// mode (so a replay gives the same result, in this process or another), write dynamic poses back to the
/// transforms, then report the contacts that began. Created on first use by a collider or body
/// (<see cref="For"/>); disposed with the scene.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem
{
    /// <summary>All layers, for ray-cast masks.</summary>
    public const int AllLayers = ~0;

    /// <summary>Objects on this layer still collide but are left out of <see cref="DefaultRaycastLayers"/> (small helpers such as stream nodes).</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>: what tools aim at by default.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly World _world;
    private readonly List<Collider> _colliders = [];
    private readonly List<RigidBody> _rigidBodies = [];
    private bool _structureDirty = true;
    private bool _disposed;

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _world = new World { AllowDeactivation = true, SubstepCount = 4 };
        _world.ThreadModel = World.ThreadModelType.Regular;
        // The broad phase keeps its candidate pairs in a table slotted by System.HashCode, whose seed is random per
        // process, so the regular solver meets new contacts in a different order in every process and ends a few
        // ulps apart once bodies pile up. The deterministic mode solves in an order of its own.
        _world.SolveMode = SolveMode.Deterministic;
        _world.BroadPhaseFilter = new SphereTriangleContacts(_world);
        Gravity = new Vector3(0f, -9.81f, 0f);
    }

    /// <summary>The scene's world, made on first request.</summary>
    public static PhysicsWorld For(Scene scene) => scene.GetOrAddSystem(static s => new PhysicsWorld(s));

    public Scene Scene { get; }

    /// <summary>Metres per second squared, world space.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            if (!MathX.IsFinite(value)) { Log.WarningOnce("physics-gravity", "PhysicsWorld: refused a non-finite gravity."); return; }
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>Solver substeps per fixed step (at least 1): more is stiffer and slower.</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Bodies the solver holds now (dynamic, kinematic and static).</summary>
    public int BodyCount => _bodyList.Count;

    private DevLog Log => Scene.Runtime.Log;

    internal void Register(Collider c)
    {
        _colliders.Add(c);
        _structureDirty = true;
    }

    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        _structureDirty = true;
    }

    internal void Register(RigidBody rb)
    {
        _rigidBodies.Add(rb);
        _structureDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        _rigidBodies.Remove(rb);
        _structureDirty = true;
    }

    internal void MarkStructureDirty() => _structureDirty = true;

    /// <summary>One fixed step of <paramref name="fixedDeltaTime"/> seconds.</summary>
    public void FixedStep(float fixedDeltaTime)
    {
        if (_disposed || !(fixedDeltaTime > 0f)) return;
        var profiler = Scene.Runtime.Profiler;
        using (profiler.Time(typeof(PhysicsWorld), "Sync")) SyncBeforeStep(fixedDeltaTime);
        using (profiler.Time(typeof(PhysicsWorld), "Solve")) _world.Step(fixedDeltaTime, multiThread: false);
        using (profiler.Time(typeof(PhysicsWorld), "WriteBackAndContacts"))
        {
            WriteBackAfterStep();
            ReportContacts();
        }
    }

    /// <summary>
    /// At the end of a frame in which bodies or colliders came or went (a level's first frame builds them all),
    /// makes their solver bodies and shapes then, so the next fixed step, often in a frame of its own, does not
    /// carry that cost. The step still brings poses, forces and properties up to date.
    /// </summary>
    public void AfterFlush()
    {
        if (_disposed || !_structureDirty) return;
        using var timed = Scene.Runtime.Profiler.Time(typeof(PhysicsWorld), "Prepare");
        RebuildStructure();
        foreach (var b in _bodyList) SyncShapes(b);
    }

    /// <summary>Per-step damping factor for Jitter (velocity × (1 − f) each step) from a per-second drag.</summary>
    public static float DampingPerStep(float dragPerSecond, float stepSeconds) =>
        dragPerSecond <= 0f ? 0f : Math.Clamp(1f - MathF.Exp(-dragPerSecond * stepSeconds), 0f, 1f);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _bodyList.Clear();
        _bodies.Clear();
        _world.Dispose();
    }
}
