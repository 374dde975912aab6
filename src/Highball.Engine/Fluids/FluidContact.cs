using System.Numerics;
using Highball.Engine.Physics;

namespace Highball.Engine.Fluids;

/// <summary>
/// One particle touching a collider during a step: the particle's solver index, the collider, the world-space
/// surface point and the surface's outward normal there.
/// </summary>
public readonly record struct FluidContact(int ParticleIndex, Collider Collider, Vector3 Point, Vector3 Normal);
