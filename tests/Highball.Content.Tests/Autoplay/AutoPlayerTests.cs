using Highball.Content.Autoplay;
using Highball.Content.Levels;
using Highball.Engine.Loop;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Tests.Autoplay;

public sealed class AutoPlayerTests
{
    private const int Level = 0;

    public static TheoryData<string> Profiles => new(FrameTimeProfile.All.Select(p => p.Name));

    private static LevelCatalog Catalog(Action<Scene> build) => new LevelCatalog().Add(Level, "Stages", 0, build);

    private static (PlaythroughResult Result, StageFixture.StageDirector Director, AutoPlayer Player) Play(
        Action<Scene> build, string profile, AutoplayOptions? options = null, int maxFrames = 20_000)
    {
        StageFixture.StageDirector? director = null;
        AutoPlayer? player = null;
        using var runtime = new GameRuntime(Catalog(build).ToRegistry());
        runtime.LoadLevelNow(Level);
        director = runtime.CurrentScene.FindFirst<StageFixture.StageDirector>()!;
        player = new AutoPlayer(runtime, options);
        runtime.InputSource = player;
        var result = Playthrough.Continue(runtime, FrameTimeProfile.ByName(profile), maxFrames, 0);
        return (result, director, player);
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void PlaysEveryStage_ThroughPressesDragsAndTheClosingTap(string profile)
    {
        var (result, director, player) = Play(StageFixture.Build(stickersNeeded: 2), profile);

        Assert.True(result.Finished, result.ToString());
        Assert.Equal(0, result.Exceptions);
        Assert.Equal(StageFixture.Buttons, director.Pressed.Count);
        Assert.Equal(StageFixture.Buttons, player.Taps);
        Assert.Equal(2, director.Landed);
        Assert.Equal(0, director.Missed);
        Assert.Equal(0, player.SpacePresses);
    }

    [Fact]
    public void StickerStageThatNeverCloses_IsLeftWithSpace()
    {
        var options = new AutoplayOptions { StickerStageSpaceSeconds = 6f };
        var (result, director, player) = Play(StageFixture.Build(onlySpaceCloses: true), "60 Hz", options);

        Assert.True(result.Finished, result.ToString());
        Assert.Equal(1, player.SpacePresses);
        Assert.True(director.Landed >= 2, $"landed {director.Landed}");
    }

    [Fact]
    public void SameSeedAndFrameTimes_GiveTheSameInputFrameByFrame()
    {
        static List<Engine.Input.InputFrame> Record()
        {
            using var runtime = new GameRuntime(Catalog(StageFixture.Build()).ToRegistry());
            runtime.LoadLevelNow(Level);
            var player = new AutoPlayer(runtime);
            var frames = new List<Engine.Input.InputFrame>();
            runtime.InputSource = new Tap(player, frames);
            for (int i = 0; i < 900; i++) runtime.Frame(FrameTimeProfile.Irregular.At(i));
            return frames;
        }

        Assert.Equal(Record(), Record());
    }

    private sealed class Tap(Engine.Input.IInputSource inner, List<Engine.Input.InputFrame> into) : Engine.Input.IInputSource
    {
        public Engine.Input.InputFrame Sample(int frame, float deltaTime)
        {
            var f = inner.Sample(frame, deltaTime);
            into.Add(f);
            return f;
        }
    }
}
