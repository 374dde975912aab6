namespace Highball.Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    Space,
    Escape,
    Enter,
    R,

    // Appended, each after the last: replays store keys as these bit positions.

    /// <summary>Saves a picture of the glass at a run's end.</summary>
    S,
    P,
}
