using Highball.Content.Autoplay;
using Highball.Content.Levels;
using Highball.Engine.Loop;

namespace Highball.Content.Tests.Reliability;

[Collection("Director")]
public sealed class RandomInputTests
{
    private const int RandomFrames = 3000;

    public static TheoryData<int, int> Cases => LevelCases.LevelsAndSeeds();

    [Theory]
    [MemberData(nameof(Cases))]
    public void RandomInput_BreaksNothing_AndAutoplayStillFinishesTheLevel(int level, int seed)
    {
        using var runtime = new GameRuntime(GameLevels.CreateCatalog().ToRegistry(), seed: seed);
        runtime.LoadLevelNow(level);
        var monkey = new RandomInput(runtime, seed);
        runtime.InputSource = monkey;
        var profile = FrameTimeProfile.Irregular;

        for (int i = 0; i < RandomFrames; i++)
        {
            var ex = Record.Exception(() => runtime.Frame(profile.At(i)));
            Assert.True(ex is null, $"frame {i + 1} of random input let an exception escape: {ex}");
            var bad = SceneCensus.FindNonFinite(runtime.CurrentScene);
            Assert.True(bad is null, $"frame {i + 1} of random input: {bad}");
        }

        Assert.True(monkey.Gestures > 50, $"only {monkey.Gestures} gestures");
        runtime.InputSource = new AutoPlayer(runtime);
        var result = Playthrough.Continue(runtime, profile, LevelCases.FramesFor(profile, LevelCases.EndStateSeconds), RandomFrames);

        Assert.Null(result.Escaped);
        Assert.True(result.Exceptions == 0, result.ToString());
        if (result.HasEndState) Assert.True(result.Finished, result.ToString());
    }
}
