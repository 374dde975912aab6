namespace Highball.Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    Space,
    Escape,
    Enter,
    R,
}
