namespace Highball.Content.Levels;

/// <summary>
/// Which decorating level to build: the run (<see cref="Mode"/> 0 decorating, 2 failure), the variant flags,
/// the number of paint bottles on the panel, the sticker kinds in the strip, and the level the final tap loads.
/// </summary>
public sealed record DecoratingVariant(int Mode, bool OneBottle, bool ThreeBottles, int PaintBottles, int StickerKinds, int LoadLevelNum)
{
    /// <summary>Seconds of each pause between the ending's stages.</summary>
    public float EndWaiting { get; init; } = 0.8f;
}
