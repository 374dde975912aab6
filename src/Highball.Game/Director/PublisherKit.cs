namespace Highball.Game.Director;

/// <summary>
/// The publisher's advertising and analytics kit. This build ships without it, so its one start-up call does
/// nothing: no network, no files and nothing in the developer log.
/// </summary>
public static class PublisherKit
{
    /// <summary>Initialises the kit; called once by the director's start.</summary>
    public static void Initialize()
    {
    }
}
