using Highball.Content.Levels;
using Highball.Content.Reporting;
using Highball.Testing;

namespace Highball.Content.Tests.Reporting;

/// <summary>The stages a run report names, as the runs pass through them.</summary>
[Collection("Director")]
public sealed class RunStagesTests
{
    public static TheoryData<int, string[]> Runs => new()
    {
        { GameLevels.FullIndex, ["start", "paint", "cleaning", "sink", "glitter", "stickers", "glide", "pour", "end"] },
        // One bottle: no glitter, and the presented glass is the end (no spoon or pour).
        { GameLevels.OneBottleIndex, ["start", "paint", "cleaning", "sink", "stickers", "glide", "end"] },
        { GameLevels.ThreeBottlesIndex, ["start", "paint", "cleaning", "sink", "glitter", "stickers", "glide", "pour", "end"] },
        { GameLevels.FailureIndex, ["start", "paint", "cleaning", "sink", "stickers", "glide", "pour", "end"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_played_run_passes_its_stages_in_order(int level, string[] expected)
    {
        using var player = new LevelPlayer(level, 1f / 60f);
        var report = player.Runtime.CurrentScene.FindFirst<DirectorRunReport>()!;
        var seen = new List<string>();
        Assert.True(player.PlayUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != report.Stage) seen.Add(report.Stage);
            return report.Finished;
        }), $"stuck in {report.Stage}");
        if (seen[^1] != report.Stage) seen.Add(report.Stage);

        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(1, 0, "start")]
    [InlineData(1, 2, "spray")]
    [InlineData(1, 4, "cleaning")]
    [InlineData(1, 5, "spin")]
    [InlineData(1, 6, "collapse")]
    [InlineData(7, 3, "step 3")]
    [InlineData(0, -1, "step -1")]
    public void Steps_outside_the_played_runs_are_named_too(int mode, int steps, string stage)
    {
        Assert.Equal(stage, RunStages.Name(mode, steps));
    }
}
