namespace Highball.Engine.Animation;

/// <summary>One component of a local position or scale.</summary>
public enum Axis
{
    X,
    Y,
    Z,
}
