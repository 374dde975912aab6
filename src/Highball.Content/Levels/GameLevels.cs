using Highball.Engine.Scene;

namespace Highball.Content.Levels;

/// <summary>The build index list of the game's levels.</summary>
public static class GameLevels
{
    /// <summary>Build index of the rendering showcase scene.</summary>
    public const int ShowcaseIndex = 5;

    /// <summary>Build index of the inventory bench (sticker strip, paint panel, a glass to stick on).</summary>
    public const int InventoryTestIndex = 7;

    /// <summary>Build index of the liquids stage (a poured stream and a stained spoonful).</summary>
    public const int LiquidsTestIndex = 8;

    /// <summary>A fresh catalog of every level (builders are stateless, so each runtime may take its own).</summary>
    public static LevelCatalog CreateCatalog()
    {
        var catalog = new LevelCatalog();
        catalog.Add(ShowcaseIndex, "Showcase", 0, ShowcaseLevel.Build);
        catalog.Add(InventoryTestIndex, "InventoryTest", 0, InventoryTestLevel.Build);
        catalog.Add(LiquidsTestIndex, "LiquidsTest", 0, LiquidsTestLevel.Build);
        return catalog;
    }

    /// <summary>The engine's registry of every level.</summary>
    public static LevelRegistry CreateRegistry() => CreateCatalog().ToRegistry();
}
