namespace Highball.Engine.Audio;

/// <summary>The one format the mixer produces: 44.1 kHz, two interleaved channels (left, right).</summary>
public static class AudioFormat
{
    public const int SampleRate = 44_100;

    public const int Channels = 2;
}
