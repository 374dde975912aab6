namespace Highball.Engine.Loop;

/// <summary>
/// The runtime's clock. Each frame's raw elapsed time is made safe (NaN, infinite or negative values become
/// the nominal frame; tiny values the minimum; huge ones the cap) and then owes fixed physics steps of
/// <see cref="FixedDeltaTime"/> seconds, at most <see cref="MaxFixedStepsPerFrame"/> per frame; time beyond
/// that is dropped so a stall cannot snowball.
/// </summary>
public sealed class FrameTime
{
    private double _fixedOwed;

    /// <summary>Seconds per fixed physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Frame time never goes below this (scripts divide by it).</summary>
    public float MinDeltaTime { get; set; } = 1e-4f;

    /// <summary>Frame time never exceeds this; a long stall must not throw objects through walls.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>Used when the raw time is not a number.</summary>
    public float NominalDeltaTime { get; set; } = 1f / 60f;

    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Seconds the current frame stands for (safe, clamped).</summary>
    public float DeltaTime { get; private set; } = 1f / 60f;

    /// <summary>The raw value the host passed for this frame.</summary>
    public float RawDeltaTime { get; private set; }

    /// <summary>Frames begun since the runtime started (the first frame is 1).</summary>
    public int FrameCount { get; private set; }

    /// <summary>Simulated seconds since the runtime started (sum of clamped frame times).</summary>
    public double Elapsed { get; private set; }

    /// <summary>Simulated seconds since the current scene was loaded.</summary>
    public double SceneElapsed { get; internal set; }

    /// <summary>True when the last frame owed more fixed steps than allowed.</summary>
    public bool RunningSlowly { get; private set; }

    public float Clamp(float raw)
    {
        if (float.IsNaN(raw) || float.IsNegativeInfinity(raw) || raw < 0f) return NominalDeltaTime;
        if (float.IsPositiveInfinity(raw)) return MaxDeltaTime;
        return Math.Clamp(raw, MinDeltaTime, MaxDeltaTime);
    }

    /// <summary>Begins a frame; returns the number of fixed steps it owes.</summary>
    internal int BeginFrame(float raw)
    {
        RawDeltaTime = raw;
        DeltaTime = Clamp(raw);
        FrameCount++;
        Elapsed += DeltaTime;
        SceneElapsed += DeltaTime;

        _fixedOwed += DeltaTime;
        // A hair of tolerance so 0.02 owed after 0.01 + 0.01 counts as one step despite rounding.
        int steps = (int)Math.Floor((_fixedOwed + 1e-7) / FixedDeltaTime);
        RunningSlowly = steps > MaxFixedStepsPerFrame;
        if (RunningSlowly) steps = MaxFixedStepsPerFrame;
        _fixedOwed -= steps * (double)FixedDeltaTime;
        if (RunningSlowly) _fixedOwed = Math.Min(_fixedOwed, FixedDeltaTime);
        if (_fixedOwed < 0) _fixedOwed = 0;
        return steps;
    }

    internal void ResetScene()
    {
        SceneElapsed = 0;
    }
}
