using System.Diagnostics;

namespace Highball.Desktop.Hosting;

/// <summary>
/// The host's source of frame time: a fixed step (never below the engine's minimum, so a 0 from the command line
/// cannot stall the clock) or the real time elapsed since the previous frame.
/// </summary>
public sealed class FrameClock
{
    private readonly float? _fixed;
    private long _last = Stopwatch.GetTimestamp();
    private bool _first = true;

    public FrameClock(float? fixedDeltaTime, float minimumDeltaTime, float nominalDeltaTime = 1f / 60f)
    {
        if (fixedDeltaTime is float f) _fixed = Math.Max(f, minimumDeltaTime);
        Nominal = nominalDeltaTime;
    }

    /// <summary>The fixed step in seconds, or null for real time.</summary>
    public float? Fixed => _fixed;

    /// <summary>What the first real-time frame reports (start-up time is not a frame).</summary>
    public float Nominal { get; }

    /// <summary>Seconds for the frame about to run.</summary>
    public float Next()
    {
        if (_fixed is float f) return f;
        long now = Stopwatch.GetTimestamp();
        float dt = _first ? Nominal : (float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        _first = false;
        _last = now;
        return dt;
    }
}
