namespace Highball.Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    Space,
    Escape,
    Enter,
    R,

    // Appended: replays store keys as these bit positions.
    P,
}
