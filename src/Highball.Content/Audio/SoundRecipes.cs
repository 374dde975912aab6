using Highball.Engine.Audio;
using static Highball.Content.Audio.Synth;

namespace Highball.Content.Audio;

/// <summary>
/// How each of the game's sounds is made. They are short and soft: peaks well under full scale, quick but never
/// instant attacks, the hisses filtered so no band is shrill. Loops (hisses, water, the pour) are made seamless.
/// </summary>
public static class SoundRecipes
{
    /// <summary>Fills <paramref name="bank"/> with every effect and the music loop.</summary>
    public static void AddTo(SoundBank bank)
    {
        bank.Add(SoundNames.PaintButton, new SoundClip(PaintButton()));
        bank.Add(SoundNames.SprayHiss, new SoundClip(SprayHiss(), loops: true));
        bank.Add(SoundNames.CleanerSweep, new SoundClip(CleanerSweep(), loops: true));
        bank.Add(SoundNames.SinkWater, new SoundClip(SinkWater(), loops: true));
        bank.Add(SoundNames.GlitterSprinkle, new SoundClip(GlitterSprinkle(), loops: true));
        bank.Add(SoundNames.StickerPickUp, new SoundClip(StickerPickUp()));
        bank.Add(SoundNames.StickerPress, new SoundClip(StickerPress()));
        bank.Add(SoundNames.StickerLand, new SoundClip(StickerLand()));
        bank.Add(SoundNames.GlassGlide, new SoundClip(GlassGlide()));
        bank.Add(SoundNames.SpoonPlop, new SoundClip(SpoonPlop()));
        bank.Add(SoundNames.Pour, new SoundClip(Pour(), loops: true));
        bank.Add(SoundNames.Praise, new SoundClip(Praise()));
        bank.Add(SoundNames.Failure, new SoundClip(Failure()));
        bank.Add(SoundNames.UiClick, new SoundClip(UiClick()));
        bank.Add(SoundNames.Music, new SoundClip(MusicLoop.Make(), loops: true));
    }

    /// <summary>A round "pop": a tone falling a fifth under a fast decay, with a soft tick on top.</summary>
    public static float[] PaintButton()
    {
        var x = Pluck(Glide(Samples(0.16), 700f, 470f), 0.003);
        AddAt(x, Pluck(LowPass(LowPass(Noise(Samples(0.02), 11), 2500f), 2500f), 0.002), 0, 0.5f);
        return Normalize(x, 0.45f);
    }

    /// <summary>An aerosol's hiss: noise in the upper-middle band with a slight flutter of the nozzle.</summary>
    public static float[] SprayHiss()
    {
        int length = Samples(1.0), fade = Samples(0.1);
        var x = LowPass(LowPass(LowPass(HighPass(Noise(length + fade, 21), 1800f), 5500f), 7000f), 9000f);
        // Two whole flutter cycles per 1.1 s of buffer are not whole per loop, so the seam fade hides them.
        Shape(x, p => 0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 9f * p));
        return Normalize(Seamless(x, length), 0.32f);
    }

    /// <summary>A brush on glass: mid-band noise in strokes, three a second.</summary>
    public static float[] CleanerSweep()
    {
        int length = Samples(2.0), fade = Samples(0.15);
        var x = LowPass(LowPass(BandPass(Noise(length + fade, 31), 1400f, 1.2f), 5000f), 7000f);
        float strokes = 3f * (length + fade) / Rate;
        Shape(x, p => 0.35f + 0.65f * MathF.Pow(MathF.Sin(MathF.PI * strokes * p), 2f));
        return Normalize(Seamless(x, length), 0.35f);
    }

    /// <summary>Running water: soft low noise with little bubbles ringing through it.</summary>
    public static float[] SinkWater()
    {
        int length = Samples(2.0), fade = Samples(0.2);
        var x = LowPass(LowPass(HighPass(Noise(length + fade, 41), 250f), 1800f), 3000f);
        Normalize(x, 0.5f);
        var rng = Noise(64, 43);
        for (int k = 0; k < 48; k++)
        {
            float hz = 400f + 500f * (rng[k] * 0.5f + 0.5f);
            var bubble = Pluck(Glide(Samples(0.05), hz, hz * 1.6f), 0.002);
            AddAt(x, bubble, (int)((k + 0.5f + 0.4f * rng[k + 8]) / 48f * length), 0.25f);
        }

        return Normalize(Seamless(x, length), 0.3f);
    }

    /// <summary>Glitter falling: faint high pings scattered over a whisper.</summary>
    public static float[] GlitterSprinkle()
    {
        int length = Samples(2.0), fade = Samples(0.1);
        var x = LowPass(LowPass(HighPass(Noise(length + fade, 51), 4000f), 8000f), 8000f);
        Normalize(x, 0.08f);
        var rng = Noise(128, 53);
        for (int k = 0; k < 40; k++)
        {
            float hz = 2600f + 2200f * (rng[k] * 0.5f + 0.5f);
            AddBell(x, (int)((k + 0.5f + 0.45f * rng[k + 40]) / 40f * length), hz, 0.18f + 0.08f * rng[k + 80], 0.08);
        }

        return Normalize(Seamless(x, length), 0.25f);
    }

    /// <summary>A light rising "bip" when a sticker is lifted off the strip.</summary>
    public static float[] StickerPickUp() => Normalize(Pluck(Glide(Samples(0.11), 520f, 820f), 0.004), 0.35f);

    /// <summary>A soft pat: a short low thump and a papery rustle.</summary>
    public static float[] StickerPress()
    {
        var x = Pluck(Glide(Samples(0.12), 240f, 150f), 0.002);
        AddAt(x, Pluck(LowPass(BandPass(Noise(Samples(0.05), 61), 2200f, 0.9f), 5000f), 0.003), 0, 0.5f);
        return Normalize(x, 0.4f);
    }

    /// <summary>A sticker settles on the glass: a small two-note glassy "ting".</summary>
    public static float[] StickerLand()
    {
        var x = new float[Samples(0.45)];
        AddBell(x, 0, 1318.5f, 0.6f, 0.4);
        AddBell(x, Samples(0.06), 1975.5f, 0.4f, 0.38);
        return Normalize(x, 0.3f);
    }

    /// <summary>The glass sliding across the table: a swelling whoosh whose band rises, with a faint glassy ring.</summary>
    public static float[] GlassGlide()
    {
        int n = Samples(1.1);
        var x = LowPass(BandPass(Noise(n, 71), p => 350f + 1100f * p, 2f), 4000f);
        Normalize(x, 1f);
        var ring = Shape(Glide(n, 1760f, 1780f), p => 0.06f);
        for (int i = 0; i < n; i++) x[i] += ring[i];
        Shape(x, p => MathF.Sin(MathF.PI * MathF.Min(1f, p * 1.05f)));
        return Normalize(x, 0.28f);
    }

    /// <summary>A drop into liquid: the bubble's rising chirp and a small splash.</summary>
    public static float[] SpoonPlop()
    {
        var x = Pluck(Glide(Samples(0.16), 260f, 820f), 0.002);
        AddAt(x, Pluck(LowPass(LowPass(Noise(Samples(0.18), 81), 2200f), 3000f), 0.004), Samples(0.02), 0.35f);
        return Normalize(x, 0.45f);
    }

    /// <summary>
    /// Pouring: a ringing band of noise (the column of air above the liquid) with bubbles. Played faster as the
    /// glass fills, its ring rises like a filling glass does.
    /// </summary>
    public static float[] Pour()
    {
        int length = Samples(2.0), fade = Samples(0.2);
        var x = BandPass(Noise(length + fade, 91), 520f, 5f);
        Normalize(x, 0.6f);
        var rest = LowPass(LowPass(Noise(length + fade, 93), 1200f), 2000f);
        Normalize(rest, 0.25f);
        for (int i = 0; i < x.Length; i++) x[i] += rest[i];
        var rng = Noise(80, 97);
        for (int k = 0; k < 30; k++)
        {
            float hz = 350f + 350f * (rng[k] * 0.5f + 0.5f);
            AddAt(x, Pluck(Glide(Samples(0.06), hz, hz * 1.5f), 0.002), (int)((k + 0.5f + 0.4f * rng[k + 30]) / 30f * length), 0.3f);
        }

        return Normalize(Seamless(x, length), 0.32f);
    }

    /// <summary>A bright arpeggio of bells up a major chord, the top note ringing longest.</summary>
    public static float[] Praise()
    {
        var x = new float[Samples(1.8)];
        float[] notes = [1046.5f, 1318.5f, 1568f, 2093f];
        for (int i = 0; i < notes.Length; i++) AddBell(x, Samples(0.09 * i), notes[i], i == notes.Length - 1 ? 1f : 0.75f, i == notes.Length - 1 ? 1.6 : 1.0);
        return Normalize(x, 0.5f);
    }

    /// <summary>A gentle "aww": two soft notes stepping down, with a slow wobble, low-passed so it is mellow.</summary>
    public static float[] Failure()
    {
        var x = new float[Samples(1.5)];
        void Note(float hz, double start, double seconds)
        {
            int n = Samples(seconds);
            var tone = new float[n];
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                double f = hz * (1 + 0.012 * Math.Sin(2 * Math.PI * 5 * i / Rate)) * (1 - 0.03 * i / n);
                // A soft triangle-like tone: the fundamental and a little of its odd harmonics.
                tone[i] = (float)(Math.Sin(phase) + Math.Sin(3 * phase) / 9 + Math.Sin(5 * phase) / 25);
                phase += 2 * Math.PI * f / Rate;
            }

            AddAt(x, Swell(tone, 0.04, seconds * 0.6), Samples(start));
        }

        Note(392f, 0, 0.5);
        Note(311.1f, 0.42, 1.05);
        return Normalize(LowPass(x, 1500f), 0.35f);
    }

    /// <summary>A tiny, soft tick for buttons.</summary>
    public static float[] UiClick()
    {
        var x = Pluck(Glide(Samples(0.04), 1400f, 1000f), 0.0015);
        AddAt(x, Pluck(LowPass(LowPass(Noise(Samples(0.012), 101), 4000f), 4000f), 0.001), 0, 0.25f);
        return Normalize(x, 0.25f);
    }
}
