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
    private static readonly List<(string Section, double Ms)> Frame = [];
    private static readonly double SlowFrameMs =
        double.TryParse(Environment.GetEnvironmentVariable("HIGHBALL_GPU_PROFILE_SLOW_MS"), out double ms) ? ms : double.PositiveInfinity;
    private static long _last;
    private static int _frames;

    [Conditional("GPU_PROFILE")]
    public static void Start()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlNative.glFinish();
        _last = Stopwatch.GetTimestamp();
        // A slow frame's sections, one line, when HIGHBALL_GPU_PROFILE_SLOW_MS says what slow is.
        double total = Frame.Sum(f => f.Ms);
        if (total > SlowFrameMs)
            Console.Error.WriteLine($"gpu frame {_frames}: {total:0.0} ms " + string.Join(", ", Frame.Select(f => $"{f.Section} {f.Ms:0.0}")));
        Frame.Clear();
        _frames++;
    }

    [Conditional("GPU_PROFILE")]
    public static void Mark(string section)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlNative.glFinish();
        long now = Stopwatch.GetTimestamp();
        double ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        Frame.Add((section, ms));
        Sections[section] = Sections.TryGetValue(section, out var s) ? (s.Sum + ms, s.Count + 1) : (ms, 1);
        _last = now;
    }

    [Conditional("GPU_PROFILE")]
    public static void Report()
    {
        foreach (var (name, s) in Sections) Console.Error.WriteLine($"gpu profile: {name,-24} {s.Sum / s.Count,8:0.000} ms x{s.Count}");
    }
}
