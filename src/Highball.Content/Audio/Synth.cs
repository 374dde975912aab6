using Highball.Engine.Audio;

namespace Highball.Content.Audio;

/// <summary>
/// The building blocks of the game's sounds: seeded noise, simple filters, tones, bells and envelopes, all on mono
/// float buffers at the mixer's rate. Every sound is made from these at start-up; no recording is used.
/// </summary>
public static class Synth
{
    public const int Rate = AudioFormat.SampleRate;

    public static int Samples(double seconds) => Math.Max(1, (int)Math.Round(seconds * Rate));

    /// <summary>White noise in −1..1 from its own generator, so a sound is the same on every run and machine.</summary>
    public static float[] Noise(int length, uint seed)
    {
        var x = new float[length];
        uint s = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < length; i++)
        {
            s ^= s << 13;
            s ^= s >> 17;
            s ^= s << 5;
            x[i] = (s / (float)uint.MaxValue) * 2f - 1f;
        }

        return x;
    }

    /// <summary>One-pole low-pass at <paramref name="cutoffHz"/>, in place.</summary>
    public static float[] LowPass(float[] x, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
        float y = 0f;
        for (int i = 0; i < x.Length; i++) x[i] = y += a * (x[i] - y);
        return x;
    }

    /// <summary>One-pole high-pass at <paramref name="cutoffHz"/>, in place.</summary>
    public static float[] HighPass(float[] x, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
        float low = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            low += a * (x[i] - low);
            x[i] -= low;
        }

        return x;
    }

    /// <summary>
    /// A resonant band-pass (state-variable filter) whose centre follows <paramref name="centreHz"/> over the
    /// buffer's progress 0..1, in place. Higher <paramref name="q"/> rings more narrowly.
    /// </summary>
    public static float[] BandPass(float[] x, Func<float, float> centreHz, float q)
    {
        float low = 0f, band = 0f, damp = 1f / q;
        for (int i = 0; i < x.Length; i++)
        {
            float f = 2f * MathF.Sin(MathF.PI * Math.Min(centreHz(i / (float)x.Length), Rate / 6f) / Rate);
            low += f * band;
            float high = x[i] - low - damp * band;
            band += f * high;
            x[i] = band;
        }

        return x;
    }

    public static float[] BandPass(float[] x, float centreHz, float q) => BandPass(x, _ => centreHz, q);

    /// <summary>Attack, then an exponential fall to about −60 dB at the end of the buffer; in place.</summary>
    public static float[] Pluck(float[] x, double attackSeconds)
    {
        int attack = Math.Max(1, Samples(attackSeconds));
        float k = 6.9f / x.Length;
        for (int i = 0; i < x.Length; i++) x[i] *= Math.Min(1f, i / (float)attack) * MathF.Exp(-k * i);
        return x;
    }

    /// <summary>Linear rise over the attack, hold, then a smooth (cosine) fall over the release; in place.</summary>
    public static float[] Swell(float[] x, double attackSeconds, double releaseSeconds)
    {
        int attack = Math.Max(1, Samples(attackSeconds)), release = Math.Max(1, Samples(releaseSeconds));
        for (int i = 0; i < x.Length; i++)
        {
            float up = Math.Min(1f, i / (float)attack);
            int left = x.Length - 1 - i;
            float down = left >= release ? 1f : 0.5f - 0.5f * MathF.Cos(MathF.PI * left / release);
            x[i] *= up * down;
        }

        return x;
    }

    /// <summary>A sine whose frequency glides from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially).</summary>
    public static float[] Glide(int length, float fromHz, float toHz)
    {
        var x = new float[length];
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            double f = fromHz * Math.Pow(toHz / fromHz, i / (double)length);
            x[i] = (float)Math.Sin(phase);
            phase += 2 * Math.PI * f / Rate;
        }

        return x;
    }

    /// <summary>
    /// A soft bell (a music-box tine): partials at 1, 3 and 5.9 times <paramref name="hz"/>, the upper ones fading
    /// faster, added into <paramref name="into"/> from <paramref name="start"/>; past the end it wraps round when
    /// <paramref name="wrap"/> (for loops) and is cut otherwise.
    /// </summary>
    public static void AddBell(float[] into, int start, float hz, float gain, double seconds, bool wrap = false)
    {
        int n = Samples(seconds);
        int attack = Samples(0.004);
        (double ratio, double amp, double decay)[] partials = [(1, 1, 1), (3, 0.22, 2.5), (5.9, 0.08, 4)];
        double k = 6.9 / n;
        // Each partial is a rotating phasor with a decaying length: two multiplications a sample, no sines, which
        // keeps the start-up synthesis of the music to a few milliseconds.
        Span<double> re = stackalloc double[3], im = stackalloc double[3], cos = stackalloc double[3], sin = stackalloc double[3], fade = stackalloc double[3];
        for (int p = 0; p < 3; p++)
        {
            double w = 2 * Math.PI * hz * partials[p].ratio / Rate;
            bool audible = hz * partials[p].ratio <= Rate / 3.0;
            (re[p], im[p]) = (audible ? partials[p].amp : 0, 0);
            (cos[p], sin[p]) = (Math.Cos(w), Math.Sin(w));
            fade[p] = Math.Exp(-k * partials[p].decay);
        }

        for (int i = 0; i < n; i++)
        {
            int at = start + i;
            if (at >= into.Length)
            {
                if (!wrap) break;
                at %= into.Length;
            }

            double s = 0;
            for (int p = 0; p < 3; p++)
            {
                s += im[p];
                double r = (re[p] * cos[p] - im[p] * sin[p]) * fade[p];
                im[p] = (re[p] * sin[p] + im[p] * cos[p]) * fade[p];
                re[p] = r;
            }

            into[at] += gain * Math.Min(1f, i / (float)attack) * (float)s;
        }
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="into"/> at <paramref name="start"/>, cut at the end.</summary>
    public static void AddAt(float[] into, float[] source, int start, float gain = 1f)
    {
        for (int i = 0; i < source.Length && start + i < into.Length; i++)
        {
            if (start + i >= 0) into[start + i] += gain * source[i];
        }
    }

    /// <summary>Multiplies each sample by <paramref name="gain"/>(progress 0..1); in place.</summary>
    public static float[] Shape(float[] x, Func<float, float> gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain(i / (float)x.Length);
        return x;
    }

    /// <summary>Scales the buffer so its largest sample is <paramref name="peak"/>; in place.</summary>
    public static float[] Normalize(float[] x, float peak)
    {
        float max = 0f;
        foreach (float v in x) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return x;
        float g = peak / max;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
        return x;
    }

    /// <summary>
    /// Makes a loop of <paramref name="length"/> samples from a longer buffer: its tail beyond the length is faded
    /// over its head, so the end runs into the start without a seam.
    /// </summary>
    public static float[] Seamless(float[] x, int length)
    {
        int fade = x.Length - length;
        if (fade <= 0) throw new ArgumentException("The buffer needs a tail beyond the loop's length to fade over its head.", nameof(x));
        var loop = x[..length];
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            loop[i] = loop[i] * w + x[length + i] * (1f - w);
        }

        return loop;
    }
}
