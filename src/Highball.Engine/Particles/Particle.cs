using System.Numerics;
using Highball.Engine.Core;

namespace Highball.Engine.Particles;

/// <summary>One live particle, in world space: metres, metres per second, seconds.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;

    /// <summary>Diameter in metres.</summary>
    public float Size;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives.</summary>
    public float Lifetime;
}
