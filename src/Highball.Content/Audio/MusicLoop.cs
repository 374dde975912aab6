using static Highball.Content.Audio.Synth;

namespace Highball.Content.Audio;

/// <summary>
/// The background music: a slow music-box tune over soft pad chords (I–vi–IV–V, four bars of two seconds, twice),
/// 16 seconds that loop without a seam: notes ringing past the end are wrapped round onto the start.
/// </summary>
public static class MusicLoop
{
    public const double BarSeconds = 2.0;

    // Chord roots and the tune (semitones above middle C per half-beat; -1 is a rest), two passes with a new ending.
    private static readonly int[][] Chords = [[0, 4, 7], [-3, 0, 4], [-7, -3, 0], [-5, -1, 2]];

    private static readonly int[] Tune =
    [
        12, -1, 16, 19, 16, -1, 14, 12,
        9, -1, 12, 16, 14, -1, 12, 9,
        5, -1, 9, 12, 14, -1, 12, 9,
        7, -1, 11, 14, 11, -1, 7, -1,
        12, -1, 16, 19, 21, -1, 19, 16,
        9, -1, 12, 16, 17, -1, 16, 12,
        5, -1, 9, 14, 12, -1, 9, 5,
        7, -1, 11, 14, 19, -1, -1, -1,
    ];

    public static float[] Make()
    {
        int bars = 8;
        int length = Samples(bars * BarSeconds);
        var x = new float[length];
        double step = BarSeconds / 8;
        for (int i = 0; i < Tune.Length; i++)
        {
            if (Tune[i] < 0) continue;
            // An octave above the pad: the music box sits up high and out of the effects' way.
            AddBell(x, Samples(i * step), Hz(Tune[i] + 12), 0.5f, 1.4, wrap: true);
        }

        for (int bar = 0; bar < bars; bar++)
        {
            foreach (int note in Chords[bar % Chords.Length]) AddPad(x, Samples(bar * BarSeconds), Hz(note - 12), 0.11f);
        }

        return Normalize(x, 0.14f);
    }

    private static float Hz(int semitonesFromMiddleC) => 261.63f * MathF.Pow(2f, semitonesFromMiddleC / 12f);

    // A warm, slowly swelling sine with a touch of its octave, one bar long plus a short overlap into the next.
    private static void AddPad(float[] into, int start, float hz, float gain)
    {
        int n = Samples(BarSeconds + 0.3);
        int attack = Samples(0.5), release = Samples(0.8);
        double w = 2 * Math.PI * hz / Rate, cos = Math.Cos(w), sin = Math.Sin(w);
        double re = 1, im = 0;
        for (int i = 0; i < n; i++)
        {
            float env = MathF.Min(1f, i / (float)attack) * MathF.Min(1f, (n - i) / (float)release);
            // sin 2x = 2 sin x cos x: the octave from the same phasor.
            double s = im + 0.5 * im * re;
            into[(start + i) % into.Length] += gain * env * (float)s;
            (re, im) = (re * cos - im * sin, re * sin + im * cos);
        }
    }
}
