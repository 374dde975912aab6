using System.Diagnostics;

namespace Highball.Desktop.Rendering;

/// <summary>
/// Where the software renderer's time goes, section by section: each mark waits for the GPU to finish
/// (<c>glFinish</c>) and adds the time since the previous mark to the section's total; the mean per frame is written
/// to stderr when the renderer is disposed. Compiled in only with <c>-p:GpuProfile=true</c>: the waits serialise
/// the pipeline, so a profiled frame is slower than a real one and only the shares are meaningful.
/// </summary>
internal static class GpuProfile
{
    private static readonly Dictionary<string, (double Sum, int Count)> Sections = new(StringComparer.Ordinal);
    private static long _last;

    [Conditional("GPU_PROFILE")]
    public static void Start()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlNative.glFinish();
        _last = Stopwatch.GetTimestamp();
    }

    [Conditional("GPU_PROFILE")]
    public static void Mark(string section)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlNative.glFinish();
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        Sections[section] = Sections.TryGetValue(section, out var s) ? (s.Sum + ms, s.Count + 1) : (ms, 1);
        _last = now;
    }

    [Conditional("GPU_PROFILE")]
    public static void Report()
    {
        foreach (var (name, s) in Sections) Console.Error.WriteLine($"gpu profile: {name,-24} {s.Sum / s.Count,8:0.000} ms x{s.Count}");
    }
}
