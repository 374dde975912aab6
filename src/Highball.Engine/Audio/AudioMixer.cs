namespace Highball.Engine.Audio;

/// <summary>
/// Adds the playing voices into interleaved stereo floats and keeps the sum under full scale. Everything is
/// ordinary arithmetic in a fixed order (voices in the order they started), so the same events and frame times
/// give the same samples on every run.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Voices beyond this drop the oldest one-shot: a burst of events must not pile up without end.</summary>
    public const int MaxVoices = 32;

    /// <summary>Gain of the sum before the limiter: room for a few loud effects at once.</summary>
    public const float Headroom = 0.7f;

    /// <summary>Level above which the limiter bends the signal; the output never reaches 1.</summary>
    public const float Knee = 0.6f;

    // A gain rises over 20 ms at most, so a voice starting or following a level never clicks; a sustained sound
    // that ends falls over 150 ms, as a hiss or running water dies away rather than stops.
    private const float RiseStep = 1f / (0.02f * AudioFormat.SampleRate);
    private const float FallStep = 1f / (0.15f * AudioFormat.SampleRate);

    private readonly List<AudioVoice> _voices = [];

    /// <summary>Voices playing or fading out.</summary>
    public int VoiceCount => _voices.Count;

    internal void Start(AudioVoice voice)
    {
        if (_voices.Count >= MaxVoices)
        {
            int oldest = _voices.FindIndex(v => v.Key is null);
            _voices.RemoveAt(oldest >= 0 ? oldest : 0);
        }

        _voices.Add(voice);
    }

    internal AudioVoice? Find(string key, AudioBus bus)
    {
        foreach (var v in _voices)
        {
            if (v.Key == key && v.Bus == bus && !v.Finished) return v;
        }

        return null;
    }

    /// <summary>Removes every voice at once (a scene change cuts the effects that belonged to it).</summary>
    public void StopAll(AudioBus bus)
    {
        foreach (var v in _voices)
        {
            if (v.Bus == bus) v.TargetGain = 0f;
        }
    }

    /// <summary>
    /// Writes <c>stereo.Length / 2</c> sample frames: the voices summed with the bus gains, then limited. Sustained
    /// voices that were not sustained since the previous mix fade out in it.
    /// </summary>
    public void Mix(Span<float> stereo, float effectsGain, float musicGain)
    {
        stereo.Clear();
        int frames = stereo.Length / AudioFormat.Channels;
        foreach (var v in _voices)
        {
            if (v.Key is not null && !v.Touched) v.TargetGain = 0f;
            v.Touched = false;
            AddVoice(v, stereo, frames, (v.Bus == AudioBus.Music ? musicGain : effectsGain) * Headroom);
        }

        _voices.RemoveAll(v => v.Finished);
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Limit(stereo[i]);
    }

    private static void AddVoice(AudioVoice v, Span<float> stereo, int frames, float busGain)
    {
        var samples = v.Clip.Samples;
        int n = samples.Length;
        float left = busGain * MathF.Min(1f, 1f - v.Pan), right = busGain * MathF.Min(1f, 1f + v.Pan);
        double pos = v.Position, rate = v.Rate;
        float gain = v.Gain, target = v.TargetGain;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n) pos -= n * Math.Floor(pos / n);

            int i = (int)pos;
            float frac = (float)(pos - i);
            float next = i + 1 < n ? samples[i + 1] : v.Clip.Loops ? samples[0] : 0f;
            float s = samples[i] + (next - samples[i]) * frac;
            gain = gain < target ? MathF.Min(target, gain + RiseStep) : MathF.Max(target, gain - FallStep);
            stereo[2 * f] += s * gain * left;
            stereo[2 * f + 1] += s * gain * right;
            pos += rate;
            // The end of a one-shot, or a fade to silence, ends the voice.
            if ((pos >= n && !v.Clip.Loops) || (gain <= 0f && target <= 0f))
            {
                v.Finished = true;
                break;
            }
        }

        v.Position = pos;
        v.Gain = gain;
    }

    /// <summary>Unity below <see cref="Knee"/>, then a smooth bend that approaches but never reaches 1.</summary>
    public static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float room = 1f - Knee;
        // Just below 1, so that full scale rounds to the largest 16-bit sample, never past it.
        float y = MathF.Min(0.99997f, Knee + room * MathF.Tanh((a - Knee) / room));
        return x < 0 ? -y : y;
    }
}
