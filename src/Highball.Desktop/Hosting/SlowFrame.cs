using System.Text.Json.Serialization;

namespace Highball.Desktop.Hosting;

/// <summary>
/// One long whole frame (1-based frame number) and its parts in ms: update (scripts, physics, animation, particles),
/// render (draw calls; the GPU work lands in the swap, the rest of the whole frame), the uploads it made, the time
/// spent compiling methods on the frame's thread and the garbage collections that ran in it.
/// </summary>
public sealed record SlowFrame(
    [property: JsonPropertyName("frame")] int Frame,
    [property: JsonPropertyName("stage")] string Stage,
    [property: JsonPropertyName("wallMs")] double WallMs,
    [property: JsonPropertyName("updateMs")] double UpdateMs,
    [property: JsonPropertyName("renderMs")] double RenderMs,
    [property: JsonPropertyName("uploads")] int Uploads,
    [property: JsonPropertyName("compileMs")] double CompileMs,
    [property: JsonPropertyName("collections")] int Collections);
