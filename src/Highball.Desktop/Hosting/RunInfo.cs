using System.Reflection;
using System.Text.Json.Serialization;

namespace Highball.Desktop.Hosting;

/// <summary>
/// What a run ran on: the game's version and the commit it was built from, when it started, the processor and
/// software-renderer thread counts, the logical screen and, windowed, the window and the GL driver's strings
/// (null headless). Two reports can only be compared when these match.
/// </summary>
public sealed record RunInfo
{
    [JsonPropertyName("version")] public string Version { get; init; } = "";

    /// <summary>The source revision the build was stamped with, or null when it was built outside a git checkout.</summary>
    [JsonPropertyName("commit")] public string? Commit { get; init; }

    /// <summary>Process start, UTC, ISO 8601.</summary>
    [JsonPropertyName("startedAt")] public string StartedAt { get; init; } = "";

    [JsonPropertyName("processorCount")] public int ProcessorCount { get; init; }

    /// <summary>Mesa's software renderer's thread limit (<c>LP_NUM_THREADS</c>) when set.</summary>
    [JsonPropertyName("rendererThreads")] public int? RendererThreads { get; init; }

    [JsonPropertyName("logicalSize")] public int[] LogicalSize { get; init; } = [0, 0];

    [JsonPropertyName("windowSize")] public int[]? WindowSize { get; init; }

    [JsonPropertyName("glRenderer")] public string? GlRenderer { get; init; }

    [JsonPropertyName("glVersion")] public string? GlVersion { get; init; }

    public static RunInfo Collect(Engine.Loop.LogicalScreen screen, DateTime processStartUtc)
    {
        // The SDK stamps "version+commit" into the informational version of a build from a git checkout.
        string informational = typeof(RunInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        int plus = informational.IndexOf('+');
        return new RunInfo
        {
            Version = plus < 0 ? informational : informational[..plus],
            Commit = plus < 0 ? null : informational[(plus + 1)..],
            StartedAt = processStartUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
            ProcessorCount = Environment.ProcessorCount,
            RendererThreads = int.TryParse(Environment.GetEnvironmentVariable("LP_NUM_THREADS"), out int t) ? t : null,
            LogicalSize = [screen.Width, screen.Height],
        };
    }
}
