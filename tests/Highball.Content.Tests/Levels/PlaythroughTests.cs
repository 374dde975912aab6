using Highball.Content.Levels;
using Highball.Content.Reporting;
using Highball.Engine.Scene;
using Highball.Game.Director;

namespace Highball.Content.Tests.Levels;

[CollectionDefinition("Director", DisableParallelization = true)]
public sealed class DirectorCollection;

/// <summary>Every decorating level played headless from its first frame to its end state, at steady and irregular frame rates.</summary>
[Collection("Director")]
public sealed class PlaythroughTests
{
    public static readonly TheoryData<string, float[]> Rates = new()
    {
        { "60 Hz", [1f / 60f] },
        { "30 Hz", [1f / 30f] },
        { "irregular", [1f / 60f, 0.05f, 1f / 90f, 0.1f, 1f / 30f, 0.004f, 1f / 45f] },
    };

    public static TheoryData<int, string, float[]> LevelsAndRates()
    {
        var data = new TheoryData<int, string, float[]>();
        foreach (int level in new[] { GameLevels.FullIndex, GameLevels.ThreeBottlesIndex, GameLevels.OneBottleIndex, GameLevels.FailureIndex })
        {
            foreach (var row in Rates) data.Add(level, (string)row[0], (float[])row[1]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndRates))]
    public void Level_PlayedByScript_ReachesItsEndState(int level, string rate, float[] frameTimes)
    {
        using var player = new LevelPlayer(level, frameTimes);
        var report = player.Runtime.CurrentScene.FindFirst<DirectorRunReport>()!;

        Assert.True(player.PlayUntil(() => report.Finished), $"{rate}: stuck at step {player.Director.Steps}");
        Assert.Empty(player.Errors);

        var director = player.Director;
        if (director.Mode == 2)
        {
            Assert.True(director.CR!.ActiveSelf);
            Assert.Equal(20, director.Steps);
        }
        else
        {
            Assert.True(director.mf2!.ActiveSelf || director.OneBottle);
            Assert.Equal(21, director.Steps);
        }
    }

    [Theory]
    [MemberData(nameof(LevelsAndRates))]
    public void FinalTap_LoadsTheNextLevel_Cleanly(int level, string rate, float[] frameTimes)
    {
        if (level == GameLevels.FailureIndex) return; // the failure run has no reload
        using var player = new LevelPlayer(level, frameTimes);
        var oldScene = player.Runtime.CurrentScene;
        var oldDirector = player.Director;
        int next = oldDirector.LoadLevelNum;

        Assert.True(player.PlayUntil(() => player.Runtime.CurrentScene != oldScene), $"{rate}: stuck at step {oldDirector.Steps}");
        var scene = player.Runtime.CurrentScene;
        Assert.Equal(next, scene.BuildIndex);
        Assert.True(oldScene.IsDisposed);

        player.Runtime.Frames(30, frameTimes[0]);
        Assert.Empty(player.Errors);
        var director = scene.FindFirst<GlobalManager>()!;
        Assert.Same(director, GlobalManager.globalManager);
        Assert.All(scene.Roots, r => Assert.Same(scene, r.Scene));
        Assert.DoesNotContain(scene.Roots, r => r.IsDestroyed);
        Assert.True(director.Steps <= 1, $"the new level starts over, not at step {director.Steps}");
    }
}
