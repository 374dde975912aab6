/*
 * Drives a level through 2,000 irregular frames of random input, then hands the same runtime, in
 * whatever state that left it, to the autoplayer. The first phase looks for escaped exceptions and
 * non-finite values after each frame; the second must reach the end state where the level has one.
 */
using Highball.Content.Autoplay;
using Highball.Content.Levels;
using Highball.Content.Reporting;
using Highball.Engine.Loop;

namespace Highball.Content.Tests.Robustness;

[Collection("Director")]
public sealed class RandomInputTests
{
    // One seed and 2,000 frames per level keep CI within minutes (a fluid level slows to tens of ms a frame under
    // random pours); the bench's soak suite runs more seeds and far longer.
    private const int RandomFrames = 2000;

    public static TheoryData<int, int> Cases => LevelCases.LevelsAndSeeds(seeds: 1);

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
            // Caught per frame so that a failure names the frame; with the seed it can be
            // replayed.
            var ex = Record.Exception(() => runtime.Frame(profile.At(i)));
            Assert.True(ex is null, $"frame {i + 1} of random input let an exception escape: {ex}");
            var bad = SceneCensus.FindNonFinite(runtime.CurrentScene);
            Assert.True(bad is null, $"frame {i + 1} of random input: {bad}");
        }

        // Keeps the test from passing on input that hardly touched the level.
        Assert.True(monkey.Gestures > 50, $"only {monkey.Gestures} gestures");
        runtime.InputSource = new AutoPlayer(runtime);
        // Asked after the random phase, since this is the scene the autoplayer carries on in.
        bool hasEndState = runtime.CurrentScene.FindFirst<IRunReportSource>() is not null;
        double seconds = hasEndState ? LevelCases.EndStateSeconds : LevelCases.NoEndStateSeconds;
        var result = Playthrough.Continue(runtime, profile, LevelCases.FramesFor(profile, seconds), RandomFrames);

        Assert.Null(result.Escaped);
        Assert.True(result.Exceptions == 0, result.ToString());
        if (result.HasEndState) Assert.True(result.Finished, result.ToString());
    }
}
