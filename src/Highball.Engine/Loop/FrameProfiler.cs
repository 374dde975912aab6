using System.Diagnostics;

namespace Highball.Engine.Loop;

/// <summary>
/// Opt-in wall-clock totals per script or system and frame phase (set <see cref="GameRuntime.Profiler"/>): the
/// benchmarks use it to find a level's hot spots without a profiler. Not thread-safe; one runtime per profiler.
/// </summary>
public sealed class FrameProfiler
{
    private readonly Dictionary<(Type Who, string Phase), Entry> _entries = [];

    /// <summary>A timestamp for <see cref="Stop"/>.</summary>
    public static long Start() => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="start"/> to <paramref name="who"/>'s <paramref name="phase"/>.</summary>
    public void Stop(Type who, string phase, long start)
    {
        long elapsed = Stopwatch.GetTimestamp() - start;
        var key = (who, phase);
        _entries.TryGetValue(key, out var e);
        _entries[key] = new Entry(e.Ticks + elapsed, e.Calls + 1);
    }

    /// <summary>Totals so far, largest first: name ("Type.Phase"), seconds and calls.</summary>
    public IReadOnlyList<(string Name, double Seconds, int Calls)> Totals() =>
        _entries.OrderByDescending(e => e.Value.Ticks)
            .Select(e => ($"{e.Key.Who.Name}.{e.Key.Phase}", e.Value.Ticks / (double)Stopwatch.Frequency, e.Value.Calls))
            .ToList();

    public void Clear() => _entries.Clear();

    /// <summary>Adds this profiler's totals to <paramref name="other"/>'s (to sum chosen frames only).</summary>
    public void AddTo(FrameProfiler other)
    {
        foreach (var (key, e) in _entries)
        {
            other._entries.TryGetValue(key, out var o);
            other._entries[key] = new Entry(o.Ticks + e.Ticks, o.Calls + e.Calls);
        }
    }

    private readonly record struct Entry(long Ticks, int Calls);
}
