/*
 * Plays the catalog's levels on autoplay, one case per level, seed and frame time profile, and
 * runs each case twice. The first run only learns whether the level has an end state; that picks
 * the simulated time, which FramesFor turns into the frame limit of the judged run.
 */
using Highball.Content.Autoplay;
using Highball.Content.Levels;

namespace Highball.Content.Tests.Robustness;

[Collection("Director")]
public sealed class LevelPlaythroughTests
{
    public static TheoryData<int, int, string> Cases => LevelCases.LevelsSeedsAndFrameTimes();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Autoplay_ReachesTheEndState_WithoutAnyLoggedException(int level, int seed, string frameTimes)
    {
        var profile = FrameTimeProfile.ByName(frameTimes);
        var catalog = GameLevels.CreateCatalog();
        // Only HasEndState is read from this single frame.
        var probe = Playthrough.Run(catalog, level, seed, profile, maxFrames: 1);
        double seconds = probe.HasEndState ? LevelCases.EndStateSeconds : LevelCases.NoEndStateSeconds;

        var result = Playthrough.Run(catalog, level, seed, profile, LevelCases.FramesFor(profile, seconds));

        Assert.Null(result.Escaped);
        Assert.True(result.Exceptions == 0, result.ToString());
        if (result.HasEndState) Assert.True(result.Finished, result.ToString());
    }
}
