using Highball.Content.Levels;
using Highball.Content.Reporting;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;
using Highball.Testing;

namespace Highball.Content.Tests.Levels;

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
    public void Level_PlayedByScript_ReachesItsEnd_AndTheTapStartsTheNextLevelCleanly(int level, string rate, float[] frameTimes)
    {
        using var player = new LevelPlayer(level, frameTimes);
        var oldScene = player.Runtime.CurrentScene;
        var report = oldScene.FindFirst<DirectorRunReport>()!;
        var director = player.Director;

        Assert.True(player.PlayUntil(() => report.Finished), $"{rate}: stuck at step {director.Steps}");
        Assert.Empty(player.Errors);
        Assert.True(director.LongGlass06_ReTexture is not null && director.longGlass06_Script!.LongGlass06_water!.GetComponent<Engine.Rendering.MeshRenderer>()!.Enabled);
        Assert.True((double)((IRunReportSource)report).Glass!["maskCoverage"] > 0.1, "the sweep left its pattern on the glass");

        if (director.Mode == 2)
        {
            Assert.Equal(20, director.Steps);
            Assert.True(director.CR!.ActiveSelf);
            // The last pour frame may overshoot the clip by up to one frame time: t ends a little past 2.
            Assert.Equal(2f, director.longGlass06_Script!.t, 0.2f);
            // No reload in the failure run, however often the player taps.
            player.Input.Tap(new System.Numerics.Vector2(540f, 960f));
            player.Runtime.Frames(10, frameTimes[0]);
            Assert.Same(oldScene, player.Runtime.CurrentScene);
            return;
        }

        Assert.Equal(21, director.Steps);
        Assert.Equal(!director.OneBottle, director.mf2!.ActiveSelf);
        Assert.True(director.moto_finish!.ActiveInHierarchy, "the finish sparkle went out before the end of the run");
        // The water's body reaches up to its surface, wherever the pour left it.
        var surface = director.longGlass06_Script!.LongGlass06_water!.Transform;
        var body = director.LongGlass06!.Transform.Find("LongGlass06_waterBody")!.GameObject;
        Assert.True(body.GetComponent<Engine.Rendering.MeshRenderer>()!.Enabled, "no water body under the surface");
        Assert.Equal(surface.LocalPosition.Z, body.GetComponent<Engine.Rendering.MeshFilter>()!.Mesh!.Bounds.Max.Y, 3);
        int stickers = director.OneBottle ? 0 : director.ThreeBottles ? 1 : 4;
        Assert.Equal(stickers, director.FFTDADINum);
        Assert.Equal(stickers, player.StickersDragged);
        int next = director.LoadLevelNum;
        Assert.True(player.PlayUntil(() => player.Runtime.CurrentScene != oldScene, maxSeconds: 2f), "the final tap did not reload");

        var scene = player.Runtime.CurrentScene;
        Assert.Equal(next, scene.BuildIndex);
        Assert.True(oldScene.IsDisposed);
        Assert.True(director.IsDestroyed);
        player.Runtime.Frames(30, frameTimes[0]);
        Assert.Empty(player.Errors);
        var fresh = scene.FindFirst<GlobalManager>()!;
        Assert.Same(fresh, GlobalManager.globalManager);
        Assert.DoesNotContain(scene.Roots, r => r.IsDestroyed || r.Scene != scene);
        Assert.True(fresh.Steps <= 2, $"the new level starts over, not at step {fresh.Steps}");
    }
}
