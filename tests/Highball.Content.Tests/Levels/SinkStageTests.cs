using Highball.Content.Levels;
using Highball.Content.Props;
using Highball.Game.Liquids;

namespace Highball.Content.Tests.Levels;

/// <summary>The sink visit of the decorating run: the tap pours a real stream into the basin.</summary>
[Collection("Director")]
public sealed class SinkStageTests
{
    [Fact]
    public void TapRinse_PoursAStreamWhoseBodiesTheDirectorCollects()
    {
        using var player = new LevelPlayer(GameLevels.FullIndex, 1f / 60f);
        var director = player.Director;
        var stream = director.prop_003!.Transform.Find(SinkCorner.StreamPath)!.GameObject.GetComponent<Sosp>()!;
        Assert.False(stream.star);

        bool poured = false;
        Assert.True(player.PlayUntil(() => (poured |= stream.star) && director.Steps >= 8), $"stuck at step {director.Steps}");
        Assert.True(poured, "the tap's clip never switched the stream on");
        Assert.False(stream.star);
        Assert.NotEmpty(director.waterBodyList);
        Assert.Empty(player.Errors);
    }
}

/// <summary>The stirring stick's tip brush reaches the glass while the stick goes round in it.</summary>
[Collection("Director")]
public sealed class StickBrushStageTests
{
    [Fact]
    public void StirringStick_BrushTouchesTheGlass()
    {
        using var player = new LevelPlayer(GameLevels.FullIndex, 1f / 60f);
        var director = player.Director;
        var brush = director.woodenStick01!.GetComponentInChildren<Highball.Game.Painting.RayPaintN>()!;
        bool touched = false;
        player.PlayUntil(() => (touched |= brush.hitGO == director.LongGlass06) || director.Steps >= 10);
        Assert.True(touched, $"the stick's brush never met the glass (step {director.Steps})");
        Assert.Empty(player.Errors);
    }
}
