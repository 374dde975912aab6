namespace Highball.Engine.Audio;

/// <summary>One clip playing in the mixer: where it is in the clip, at what rate, how loud and how panned.</summary>
internal sealed class AudioVoice
{
    public required SoundClip Clip { get; init; }

    public required AudioBus Bus { get; init; }

    /// <summary>The name a sustained voice is kept alive by; null for a one-shot.</summary>
    public string? Key { get; init; }

    /// <summary>Position in the clip, in samples (fractional when the rate is not 1).</summary>
    public double Position;

    public float Rate = 1f;

    /// <summary>The gain heard now; it ramps towards <see cref="TargetGain"/> so changes never click.</summary>
    public float Gain;

    public float TargetGain;

    /// <summary>−1 (left) .. 1 (right).</summary>
    public float Pan;

    /// <summary>Sustained since the last mix; a sustained voice that was not fades out.</summary>
    public bool Touched;

    public bool Finished;
}
