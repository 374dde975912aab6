namespace Highball.Engine.Loop;

public static class ProfilerExtensions
{
    /// <summary>
    /// Times a block as <paramref name="who"/>'s <paramref name="phase"/>: <c>using (Profiler.Time(...))</c>.
    /// Safe on a null profiler (profiling off), where it costs no clock read.
    /// </summary>
    public static ProfileScope Time(this FrameProfiler? profiler, Type who, string phase) => new(profiler, who, phase);
}
