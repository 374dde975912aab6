namespace Highball.Engine.Audio;

/// <summary>Where mixed sound goes: a file, a device. Samples are interleaved stereo floats in −1..1.</summary>
public interface IAudioSink
{
    void Write(ReadOnlySpan<float> stereo);
}
