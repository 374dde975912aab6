namespace Highball.Engine.Animation;

/// <summary>How a keyed track moves between two neighbouring keys.</summary>
public enum Ease
{
    /// <summary>Constant speed from key to key.</summary>
    Linear,

    /// <summary>Starts and stops gently at every key (flat tangents).</summary>
    InOut,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
