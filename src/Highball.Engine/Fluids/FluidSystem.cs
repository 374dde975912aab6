using Highball.Engine.SceneGraph;

namespace Highball.Engine.Fluids;

/// <summary>
/// Steps the scene's fluid solvers in every fixed step, after the physics world (so particles meet colliders
/// where the rigid bodies ended the step): first each emitter adds what it owes, then each solver steps and
/// raises its contact event.
/// </summary>
public sealed class FluidSystem : ISceneSystem
{
    private readonly List<FluidSolver> _solvers = [];
    private readonly List<FluidEmitter> _emitters = [];

    private FluidSystem(Scene scene) => Scene = scene;

    /// <summary>The scene's fluid system, made on first request.</summary>
    public static FluidSystem For(Scene scene) => scene.GetOrAddSystem(static s => new FluidSystem(s));

    public Scene Scene { get; }

    /// <summary>After physics (order 0).</summary>
    public int Order => SystemOrder.Fluids;

    internal void Register(FluidSolver solver) => _solvers.Add(solver);

    internal void Unregister(FluidSolver solver) => _solvers.Remove(solver);

    internal void Register(FluidEmitter emitter) => _emitters.Add(emitter);

    internal void Unregister(FluidEmitter emitter) => _emitters.Remove(emitter);

    public void FixedStep(float fixedDeltaTime)
    {
        foreach (var e in _emitters.ToArray())
        {
            if (e.IsActiveAndEnabled && !e.IsDestroyPending) Scene.Invoke(e, "Advance", () => e.Advance(fixedDeltaTime));
        }

        foreach (var s in _solvers.ToArray())
        {
            if (s.IsActiveAndEnabled && !s.IsDestroyPending) s.Step(fixedDeltaTime);
        }
    }
}
