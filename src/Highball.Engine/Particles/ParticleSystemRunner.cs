using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Particles;

/// <summary>Moves every live emitter's particles once per frame after the timed sequences, then reports their collisions.</summary>
public sealed class ParticleSystemRunner : ISceneSystem
{
    private readonly Scene _scene;
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<GameObject> _touched = [];

    public ParticleSystemRunner(Scene scene) => _scene = scene;

    public static ParticleSystemRunner For(Scene scene) => scene.GetOrAddSystem(static s => new ParticleSystemRunner(s));

    public int Order => SystemOrder.Particles;

    internal void Register(ParticleEmitter e) => _emitters.Add(e);

    internal void Unregister(ParticleEmitter e) => _emitters.Remove(e);

    public void AfterSequences(float deltaTime)
    {
        var world = _scene.GetSystem<PhysicsWorld>();
        foreach (var e in _emitters.ToArray())
        {
            if (!e.IsActiveAndEnabled || e.IsDestroyPending) continue;
            _scene.Invoke(e, "Simulate", () => e.Simulate(deltaTime, world));
            _touched.Clear();
            e.CollectTouched(_touched);
            foreach (var other in _touched)
            {
                Deliver(other, e, other);
                if (!ReferenceEquals(other, e.GameObject)) Deliver(e.GameObject, e, other);
            }
        }
    }

    private void Deliver(GameObject to, ParticleEmitter emitter, GameObject other)
    {
        if (to.IsDestroyed) return;
        foreach (var c in to.Components.ToArray())
        {
            if (c is not Behaviour { IsActiveAndEnabled: true } b || c is not IParticleCollisionHandler h) continue;
            _scene.Invoke(b, nameof(IParticleCollisionHandler.OnParticleCollision), () => h.OnParticleCollision(emitter, other));
        }
    }
}
