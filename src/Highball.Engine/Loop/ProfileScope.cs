namespace Highball.Engine.Loop;

/// <summary>The time from its start to its disposal, added to a profiler; does nothing without one.</summary>
public readonly struct ProfileScope : IDisposable
{
    private readonly FrameProfiler? _profiler;
    private readonly Type? _who;
    private readonly string? _phase;
    private readonly long _start;

    internal ProfileScope(FrameProfiler? profiler, Type who, string phase)
    {
        _profiler = profiler;
        if (profiler is null) return;
        _who = who;
        _phase = phase;
        _start = FrameProfiler.Start();
    }

    public void Dispose() => _profiler?.Stop(_who!, _phase!, _start);
}
