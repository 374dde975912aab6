using System.Numerics;
using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Particles;

/// <summary>A particle touching a collider: where (world space), the surface normal there and the particle's velocity just before.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Normal, Vector3 Velocity, Collider Collider)
{
    public GameObject Other => Collider.GameObject;
}
