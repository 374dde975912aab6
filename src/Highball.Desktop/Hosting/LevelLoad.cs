using System.Text.Json.Serialization;

namespace Highball.Desktop.Hosting;

/// <summary>A level loaded during a run: the stage it opened with, its loading frames and their whole-frame time.</summary>
public sealed record LevelLoad(
    [property: JsonPropertyName("stage")] string Stage,
    [property: JsonPropertyName("frames")] int Frames,
    [property: JsonPropertyName("ms")] double Milliseconds,
    [property: JsonPropertyName("longestMs")] double LongestMs);
