namespace Highball.Engine.Audio;

/// <summary>
/// A mono sound at <see cref="AudioFormat.SampleRate"/>, samples in −1..1. A looping clip is made so that its last
/// sample runs smoothly into its first, and plays until it is no longer sustained.
/// </summary>
public sealed class SoundClip
{
    public SoundClip(float[] samples, bool loops = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException("A clip needs at least one sample.", nameof(samples));
        Samples = samples;
        Loops = loops;
    }

    public float[] Samples { get; }

    public bool Loops { get; }

    /// <summary>Length in seconds at a pitch of 1.</summary>
    public double Seconds => Samples.Length / (double)AudioFormat.SampleRate;
}
