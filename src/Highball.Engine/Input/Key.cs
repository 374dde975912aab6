namespace Highball.Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    Space,
    Escape,
    Enter,
    R,

    /// <summary>Saves a picture of the glass at a run's end.</summary>
    S,
}
