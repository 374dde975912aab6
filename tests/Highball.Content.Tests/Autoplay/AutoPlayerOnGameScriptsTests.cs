using Highball.Content.Autoplay;
using Highball.Content.Levels;
using Highball.Engine.Loop;
using Highball.Game.Director;
using Highball.Game.Inventory;

namespace Highball.Content.Tests.Autoplay;

/// <summary>The player against the game's own strip, panel, carry and sticker scripts (the inventory bench level).</summary>
[Collection("Director")]
public sealed class AutoPlayerOnGameScriptsTests
{
    [Theory]
    [InlineData("60 Hz")]
    [InlineData("irregular")]
    public void DragsFromTheStrip_LandStickersOnTheGlass_AndPaintButtonsStartTheirBottles(string frameTimes)
    {
        using var runtime = new GameRuntime(GameLevels.CreateCatalog().ToRegistry(), seed: 3);
        runtime.LoadLevelNow(GameLevels.InventoryTestIndex);
        var player = new AutoPlayer(runtime);
        runtime.InputSource = player;
        var profile = FrameTimeProfile.ByName(frameTimes);

        for (int i = 0; runtime.Time.Elapsed < 15.0; i++) runtime.Frame(profile.At(i));

        var director = runtime.CurrentScene.FindFirst<GlobalManager>()!;
        var glass = director.LongGlass06!;
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level != Engine.Core.LogLevel.Info);
        Assert.True(director.FFTDADINum >= 3, $"{director.FFTDADINum} stickers landed; player: {player.LastAction}");
        Assert.True(glass.Transform.ChildCount >= director.FFTDADINum, "landed stickers hang on the glass");
        Assert.Equal(InventoryTestLevel.BottleColours.Length, runtime.CurrentScene.FindFirst<ClickInventory>()!.buttonDown);
    }
}
