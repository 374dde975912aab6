namespace Highball.Bench;

/// <summary>What the bench's command line asked for, validated (see <see cref="BenchCommandLine"/>).</summary>
public sealed record BenchOptions
{
    public bool Quick { get; init; }

    /// <summary>Names of the suites to run, in run order.</summary>
    public IReadOnlyList<string> Suites { get; init; } = [];

    /// <summary>Build indices the level suite plays, or null for every level.</summary>
    public IReadOnlySet<int>? Levels { get; init; }

    public bool Profile { get; init; }

    /// <summary>Parts of the rendered suite to run (see <see cref="RenderedFrameRateBench.Parts"/>).</summary>
    public IReadOnlySet<string> RenderedParts { get; init; } = new HashSet<string>(RenderedFrameRateBench.Parts);

    /// <summary>A source tree or a published game's folder whose rendered threads rows run beside this build's; null for none.</summary>
    public string? BaselinePath { get; init; }

    /// <summary>Absolute path of the JSON results.</summary>
    public string OutPath { get; init; } = "";

    /// <summary>The options of the running bench, read by suites that take more than quick mode.</summary>
    public static BenchOptions Current { get; set; } = new();
}
