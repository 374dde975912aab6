namespace Highball.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over one fixed step (mass matters).</summary>
    Force,

    /// <summary>Metres per second squared, spread over one fixed step (mass ignored).</summary>
    Acceleration,

    /// <summary>Newton-seconds, applied at once at the next step (mass matters).</summary>
    Impulse,

    /// <summary>Metres per second, applied at once at the next step (mass ignored).</summary>
    VelocityChange,
}
