using Highball.Content.Levels;
using Highball.Content.Props;
using Highball.Engine.Rendering;
using Highball.Game.Liquids;
using Highball.Game.Painting;
using Highball.Testing;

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

    [Fact]
    public void TapRinse_WashesTheStainedStickBackToCleanWood()
    {
        using var player = new LevelPlayer(GameLevels.FullIndex, 1f / 60f);
        var director = player.Director;
        var stick = director.woodenStick01!;
        var paintable = stick.GetComponent<ReTexture>()!;
        var wash = director.prop_003!.GetComponentInChildren<RayPaint>(includeInactive: true)!;
        Assert.Equal(WaterX.water, wash.watertype);
        Assert.False(wash.GameObject.ActiveSelf);

        Assert.True(player.PlayUntil(() => director.Steps >= 6), $"stuck at step {director.Steps}");
        var colour = (Texture2D)stick.GetComponent<MeshRenderer>()!.Material!.GetTexture("_MainTex")!;
        double stained = StainDistance(colour, paintable.memberTexture2D!);
        Assert.True(stained > 0.05, $"the stick reached the sink clean ({stained:F3})");

        bool washedStick = false;
        Assert.True(player.PlayUntil(() =>
        {
            if (wash.GameObject.ActiveInHierarchy && BrushRay.Cast(wash, out var hit, out _)) washedStick |= hit.GameObject == stick;
            return director.Steps >= 8;
        }), $"stuck at step {director.Steps}");

        Assert.True(washedStick, "the wash never aimed at the stick");
        Assert.False(wash.GameObject.ActiveSelf);
        double rinsed = StainDistance(colour, paintable.memberTexture2D!);
        Assert.True(rinsed < stained * 0.25, $"the rinse left {rinsed:F3} of {stained:F3}");
        Assert.Empty(player.Errors);
    }

    // Mean colour distance from the clean wood over the stained low end of the stick.
    private static double StainDistance(Texture2D colour, Texture2D clean)
    {
        double sum = 0;
        int rows = (int)(WoodenStick.StainReach * colour.Height), count = 0;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < colour.Width; x++)
            {
                var a = colour.GetPixel(x, y);
                var b = clean.GetPixel(x, y);
                sum += (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B)) / 3.0;
                count++;
            }
        }

        return sum / count;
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
