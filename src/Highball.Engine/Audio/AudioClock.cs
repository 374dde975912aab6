namespace Highball.Engine.Audio;

/// <summary>
/// Turns frame times into whole sample frames, carrying the fraction, so that a run's sound has exactly as many
/// samples as its simulated time owes, whatever the frame rate.
/// </summary>
public sealed class AudioClock
{
    private double _owed;

    /// <summary>Sample frames to produce for a frame of <paramref name="seconds"/> (negative or NaN counts as 0).</summary>
    public int Advance(double seconds)
    {
        if (!(seconds > 0)) return 0;
        _owed += seconds * AudioFormat.SampleRate;
        int whole = (int)Math.Floor(_owed);
        _owed -= whole;
        return whole;
    }
}
