using Highball.Engine.SceneGraph;

namespace Highball.Content.Levels;

/// <summary>The build index list of the game's levels.</summary>
public static class GameLevels
{
    public const int FullIndex = 0;
    public const int ThreeBottlesIndex = 1;
    public const int OneBottleIndex = 2;
    public const int FailureIndex = 3;

    /// <summary>Build index of the automatic spray run.</summary>
    public const int AutoSprayIndex = 4;

    /// <summary>Build index of the rendering showcase scene.</summary>
    public const int ShowcaseIndex = 5;

    /// <summary>Build index of the spray-painting test scene.</summary>
    public const int PaintTestIndex = 6;

    /// <summary>Build index of the inventory bench (sticker strip, paint panel, a glass to stick on).</summary>
    public const int InventoryTestIndex = 7;

    /// <summary>Build index of the liquids stage (a poured stream and a stained spoonful).</summary>
    public const int LiquidsTestIndex = 8;

    /// <summary>Build index of a scene with nothing in it: the baseline of rendered frame-rate measurements.</summary>
    public const int EmptyIndex = 99;

    /// <summary>A fresh catalog of every level (builders are stateless, so each runtime may take its own).</summary>
    public static LevelCatalog CreateCatalog()
    {
        var catalog = new LevelCatalog();
        catalog.Add(FullIndex, "Decorating", 0, DecoratingLevel.Builder(DecoratingLevel.Full));
        catalog.Add(ThreeBottlesIndex, "ThreeBottles", 0, DecoratingLevel.Builder(DecoratingLevel.ThreeBottles));
        catalog.Add(OneBottleIndex, "OneBottle", 0, DecoratingLevel.Builder(DecoratingLevel.OneBottle));
        catalog.Add(FailureIndex, "Failure", 2, DecoratingLevel.Builder(DecoratingLevel.Failure));
        catalog.Add(AutoSprayIndex, "AutoSpray", 1, AutoSprayLevel.Build);
        catalog.Add(ShowcaseIndex, "Showcase", 0, ShowcaseLevel.Build);
        catalog.Add(PaintTestIndex, "PaintTest", 0, PaintTestLevel.Build);
        catalog.Add(InventoryTestIndex, "InventoryTest", 0, InventoryTestLevel.Build);
        catalog.Add(LiquidsTestIndex, "LiquidsTest", 0, LiquidsTestLevel.Build);
        catalog.Add(EmptyIndex, "Empty", 0, _ => { });
        return catalog;
    }

    /// <summary>The engine's registry of every level.</summary>
    public static LevelRegistry CreateRegistry() => CreateCatalog().ToRegistry();
}
