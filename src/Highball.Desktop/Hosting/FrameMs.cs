using System.Text.Json.Serialization;

namespace Highball.Desktop.Hosting;

/// <summary>Frame-time figures of a run in milliseconds.</summary>
public sealed record FrameMs(
    [property: JsonPropertyName("p50")] double P50,
    [property: JsonPropertyName("p99")] double P99,
    [property: JsonPropertyName("max")] double Max);
