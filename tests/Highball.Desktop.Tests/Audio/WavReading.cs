/*
 * Loads a WAV file for the sound tests and measures its level. Read asserts the header fields as
 * it goes, so a wrong format fails the calling test at once. Samples stay interleaved by channel,
 * so two entries make one of the Frames.
 */
using System.Buffers.Binary;

namespace Highball.Desktop.Tests.Audio;

/// <summary>A 16-bit stereo WAV file as the tests read it: its header checked, its samples as −1..1 floats.</summary>
internal sealed record WavReading(int Frames, float[] Samples)
{
    public static WavReading Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44_100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        int data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // Requires the samples to run from byte 44 to the end of the file; a further chunk or an
        // unfilled length field fails here.
        Assert.Equal(bytes.Length - 44, data);
        var samples = new float[data / 2];
        // −32768 becomes −1 and 16384 becomes 0.5.
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)) / 32768f;
        return new WavReading(samples.Length / 2, samples);
    }

    /// <summary>Root-mean-square level of each whole second, both channels.</summary>
    public double[] RmsPerSecond()
    {
        int perSecond = 44_100 * 2;
        // Integer division drops a partial last second: 1,764,002 samples give 20 entries.
        var rms = new double[Samples.Length / perSecond];
        for (int s = 0; s < rms.Length; s++)
        {
            double sum = 0;
            for (int i = s * perSecond; i < (s + 1) * perSecond; i++) sum += Samples[i] * (double)Samples[i];
            rms[s] = Math.Sqrt(sum / perSecond);
        }

        return rms;
    }

    public float Peak => Samples.Max(MathF.Abs);
}
