using Highball.Content.Audio;
using Highball.Engine.Audio;
using Raylib_cs;

namespace Highball.Desktop.Audio;

/// <summary>
/// Plays the engine's mix on the sound device through one raylib audio stream. The mix arrives frame by frame and
/// waits in a short queue; the stream takes it in fixed chunks. A device that is missing (a virtual screen, no
/// sound server) is normal: the game then runs silent. M toggles the sound.
/// </summary>
public sealed unsafe class RaylibAudioPlayer : IAudioSink, IDisposable
{
    // 2048 frames a chunk (46 ms): the stream holds two, enough to ride over a slow frame.
    private const int ChunkFrames = 2048;

    // More than this waiting means the game runs ahead of the device (a fixed frame time, uncapped): the oldest
    // sound is dropped rather than heard ever later.
    private const int MaxQueuedFrames = ChunkFrames * 3;

    private readonly AudioService _audio;
    private readonly short[] _queue = new short[(MaxQueuedFrames + ChunkFrames) * AudioFormat.Channels * 2];
    private readonly short[] _chunk = new short[ChunkFrames * AudioFormat.Channels];
    private AudioStream _stream;
    private int _head;
    private int _count;
    private bool _open;

    private RaylibAudioPlayer(AudioService audio, AudioStream stream)
    {
        _audio = audio;
        _stream = stream;
        _open = true;
    }

    /// <summary>Opens the device, or writes one info line and returns null when there is none.</summary>
    public static RaylibAudioPlayer? Open(AudioService audio, TextWriter info)
    {
        AlsaMessages.Silence();
        // raylib warns when no device opens; the one line below says it instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            info.WriteLine("info: no audio device; the game runs silent.");
            return null;
        }

        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        var stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, 16, AudioFormat.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            info.WriteLine("info: the audio device gave no stream; the game runs silent.");
            return null;
        }

        GameAudio.LoadSounds(audio);
        Raylib.PlayAudioStream(stream);
        var player = new RaylibAudioPlayer(audio, stream);
        audio.AddSink(player);
        return player;
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        bool muted = _audio.Settings.Muted;
        foreach (float s in stereo)
        {
            if (_count == _queue.Length) Drop(AudioFormat.Channels);
            _queue[(_head + _count) % _queue.Length] = muted ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
            _count++;
        }

        int excess = _count - MaxQueuedFrames * AudioFormat.Channels;
        if (excess > 0) Drop(excess);
    }

    /// <summary>Once per frame: handles the M key and hands the device what it has played through.</summary>
    public void Pump()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.M)) _audio.Settings.Muted = !_audio.Settings.Muted;
        // Only whole chunks: a chunk padded with silence would be heard as a crackle. A freed chunk waits for the
        // next frame or two while the other one (46 ms) plays. At most both chunks a frame: a device that reports
        // every chunk as free must not spin the frame.
        for (int i = 0; i < 2 && _count >= _chunk.Length && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            for (int k = 0; k < _chunk.Length; k++) _chunk[k] = _queue[(_head + k) % _queue.Length];
            Drop(_chunk.Length);
            fixed (short* p = _chunk) Raylib.UpdateAudioStream(_stream, p, ChunkFrames);
        }
    }

    private void Drop(int samples)
    {
        _head = (_head + samples) % _queue.Length;
        _count -= samples;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _audio.RemoveSink(this);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _stream = default;
        Raylib.CloseAudioDevice();
    }
}
