using Highball.Engine.SceneGraph;

namespace Highball.Engine.Particles;

/// <summary>
/// Implemented by behaviours that hear of particle collisions: on the object that was hit and on the emitter's
/// object, once per touched object per simulation step. Read the details with <see cref="ParticleEmitter.GetCollisionEvents"/>.
/// </summary>
public interface IParticleCollisionHandler
{
    void OnParticleCollision(ParticleEmitter emitter, GameObject other);
}
