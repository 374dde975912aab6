using System.Text.Json;
using System.Text.Json.Serialization;

namespace Highball.Desktop.Hosting;

/// <summary>The JSON written by <c>--report</c> at exit.</summary>
public sealed record RunReport
{
    [JsonPropertyName("level")] public int Level { get; init; }

    /// <summary>Version, commit, start time, thread counts, sizes and GL strings of the run.</summary>
    [JsonPropertyName("run")] public RunInfo Run { get; init; } = new();
    [JsonPropertyName("name")] public string Name { get; init; } = "";
    [JsonPropertyName("mode")] public int Mode { get; init; }
    [JsonPropertyName("frames")] public int Frames { get; init; }
    [JsonPropertyName("simulatedSeconds")] public double SimulatedSeconds { get; init; }
    [JsonPropertyName("finished")] public bool Finished { get; init; }
    [JsonPropertyName("errors")] public int Errors { get; init; }

    /// <summary>The signal that ended the run early ("SIGINT", "SIGTERM", "SIGHUP"), or "display lost"; absent otherwise.</summary>
    [JsonPropertyName("interrupted"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Interrupted { get; init; }
    [JsonPropertyName("frameMs")] public FrameMs FrameMs { get; init; } = new(0, 0, 0);
    [JsonPropertyName("updateMs")] public FrameMs UpdateMs { get; init; } = new(0, 0, 0);
    [JsonPropertyName("renderMs")] public FrameMs RenderMs { get; init; } = new(0, 0, 0);

    /// <summary>Frames per second of wall-clock time in the windowed loop (frame, present and swap); absent headless.</summary>
    [JsonPropertyName("fps"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public double? Fps { get; init; }

    /// <summary>Whole frames in the windowed loop, present and swap included; absent headless.</summary>
    [JsonPropertyName("wallFrameMs"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public FrameMs? WallFrameMs { get; init; }

    /// <summary>Whole frames per stage of the run (the director's step), in the order they showed; absent headless.</summary>
    [JsonPropertyName("stages"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<StageFrames>? Stages { get; init; }

    /// <summary>Levels loaded after the first (a finished run reloads): their loading frames, apart from the stages; absent headless.</summary>
    [JsonPropertyName("levelLoads"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<LevelLoad>? LevelLoads { get; init; }

    /// <summary>The longest whole frames with their parts (update, render, uploads, compiling, collections); absent headless.</summary>
    [JsonPropertyName("slowestFrames"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyList<SlowFrame>? SlowestFrames { get; init; }

    [JsonPropertyName("uploadsPerFrameMax")] public int UploadsPerFrameMax { get; init; }

    /// <summary>Camera images that started from the renderer's cached image of what stays put; absent headless.</summary>
    [JsonPropertyName("staticLayerFrames"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? StaticLayerFrames { get; init; }

    /// <summary>Times a resting glass came from the renderer's cached images of it instead of being shaded; absent headless.</summary>
    [JsonPropertyName("glassImageFrames"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? GlassImageFrames { get; init; }

    /// <summary>Of those, the times nothing that moves was near the glass, so both its images went back in one pass.</summary>
    [JsonPropertyName("glassOnePassFrames"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? GlassOnePassFrames { get; init; }

    /// <summary>Times a glass being painted had its cached images shaded again only where its textures changed.</summary>
    [JsonPropertyName("glassTouchUpFrames"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? GlassTouchUpFrames { get; init; }

    /// <summary>Times a glass's cached images were carried onto a room drawn again, shaded again only where the room changed.</summary>
    [JsonPropertyName("glassCarriedFrames"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? GlassCarriedFrames { get; init; }

    /// <summary>Times a camera's cached room was drawn again only round what joined, left or changed in it; absent headless.</summary>
    [JsonPropertyName("partialRoomFrames"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? PartialRoomFrames { get; init; }

    /// <summary>
    /// The frame in which the glass's image targets were last made (1 is the scene's first, its loading); 0 when
    /// they never were; absent headless.
    /// </summary>
    [JsonPropertyName("glassImageTargetsFrame"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? GlassImageTargetsFrame { get; init; }

    [JsonPropertyName("startupMs")] public double StartupMs { get; init; }

    [JsonPropertyName("director"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyDictionary<string, object>? Director { get; init; }

    [JsonPropertyName("glass"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyDictionary<string, object>? Glass { get; init; }

    /// <summary>Frames in which a travelling camera's image was drawn smaller than the window while frames ran late; absent headless.</summary>
    [JsonPropertyName("scaledFrames"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? ScaledFrames { get; init; }

    /// <summary>Glows added over a copy of their picture where they light it, instead of in a pass over all of it; absent headless.</summary>
    [JsonPropertyName("glowAddedFrames"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? GlowAddedFrames { get; init; }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Writes the report whole (see <see cref="SafeFile"/>), creating the folder if needed.</summary>
    public void WriteTo(string path) => SafeFile.WriteText(path, ToJson());
}
