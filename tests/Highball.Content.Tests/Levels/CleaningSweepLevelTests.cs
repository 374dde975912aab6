using Highball.Content.Levels;
using Highball.Engine.Rendering;
using Highball.Testing;

namespace Highball.Content.Tests.Levels;

/// <summary>The cleaner's clip against the sweep's band: at the largest frame time no row of the glass is skipped.</summary>
[Collection("Director")]
public sealed class CleaningSweepLevelTests
{
    [Theory]
    [InlineData(GameLevels.FullIndex)]
    [InlineData(GameLevels.FailureIndex)]
    public void AtTheCappedFrameTime_TheSweepCopiesEveryRowOfItsPattern(int level)
    {
        using var player = new LevelPlayer(level, 0.1f);
        var director = player.Director;
        Assert.True(player.PlayUntil(() => director.Steps >= 5), $"stuck at step {director.Steps}");

        var bump = (Texture2D)director.LongGlass06material!.GetTexture("_BumpMap2")!;
        var source = director.Mode == 2 ? director.LongGlass06CleanerNormalD! : director.LongGlass06CleanerNormal2!;
        Assert.True(bump.Width >= 256, "the sweep runs on the shifted layer");
        var missed = Enumerable.Range(0, bump.Height).Where(y => bump.GetPixel(bump.Width / 3, y) != source.GetPixel(bump.Width / 3, y)).ToList();
        Assert.Empty(missed);
    }
}
