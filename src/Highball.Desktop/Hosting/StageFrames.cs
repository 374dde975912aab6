using System.Text.Json.Serialization;

namespace Highball.Desktop.Hosting;

/// <summary>How the window kept up during one stage of a run: whole frames shown, their rate and their 99th percentile.</summary>
public sealed record StageFrames(
    [property: JsonPropertyName("stage")] string Stage,
    [property: JsonPropertyName("frames")] int Frames,
    [property: JsonPropertyName("fps")] double Fps,
    [property: JsonPropertyName("p99")] double P99);
