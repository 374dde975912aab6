using Highball.Content.Autoplay;
using Highball.Content.Levels;

namespace Highball.Content.Tests.Robustness;

/// <summary>The cases the reliability suite runs: every level of the game's catalog, with seeds and frame time profiles.</summary>
internal static class LevelCases
{
    public static readonly int[] Seeds = [1, 20261223];

    /// <summary>Simulated seconds a level may take to reach its end state.</summary>
    public const double EndStateSeconds = 300;

    /// <summary>Simulated seconds a level without an end state runs.</summary>
    public const double NoEndStateSeconds = 8;

    public static IEnumerable<LevelEntry> Levels => GameLevels.CreateCatalog().Entries;

    public static TheoryData<int, int, string> LevelsSeedsAndFrameTimes()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var level in Levels)
        {
            foreach (int seed in Seeds)
            {
                foreach (var profile in FrameTimeProfile.All) data.Add(level.Index, seed, profile.Name);
            }
        }

        return data;
    }

    public static TheoryData<int, int> LevelsAndSeeds(int seeds)
    {
        var data = new TheoryData<int, int>();
        foreach (var level in Levels)
        {
            foreach (int seed in Seeds.Take(seeds)) data.Add(level.Index, seed);
        }

        return data;
    }

    public static TheoryData<int> LevelIndices() => new(Levels.Select(l => l.Index));

    /// <summary>Frames that cover <paramref name="seconds"/> of simulated time at the profile's average frame time.</summary>
    public static int FramesFor(FrameTimeProfile profile, double seconds)
    {
        double sum = 0;
        for (int i = 0; i < 200; i++) sum += Math.Clamp(profile.At(i), 1e-4f, 0.1f);
        return (int)Math.Ceiling(seconds / (sum / 200));
    }
}
