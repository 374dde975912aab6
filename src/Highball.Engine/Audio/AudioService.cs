using System.Numerics;

namespace Highball.Engine.Audio;

/// <summary>
/// The sound of one running game. Scripts and content raise <see cref="SoundEvent"/>s: <see cref="Play"/> for a
/// one-shot, <see cref="Sustain"/> every frame for a sound that lasts while something goes on (it fades out in the
/// first mix it was not sustained for). The host calls <see cref="Render"/> once per frame with that frame's time;
/// the mix goes to the sinks (a WAV file, a device). Nothing here is read back by the game, so sound can never
/// change a run.
/// </summary>
public sealed class AudioService
{
    private readonly AudioMixer _mixer = new();
    private readonly AudioClock _clock = new();
    private readonly List<IAudioSink> _sinks = [];
    private float[] _buffer = new float[4096];
    private readonly Dictionary<string, (long Frame, SoundEvent Event)> _lastSustained = new(StringComparer.Ordinal);
    private readonly Func<long> _frame;
    private long _mixes;
    private Vector3 _listener;
    private Vector3 _listenerRight = Vector3.UnitX;

    /// <param name="frame">The game's frame number; a sustained sound not sustained in the frame before starts
    /// again (and is raised again). Without one, each mix counts as a frame.</param>
    public AudioService(Func<long>? frame = null) => _frame = frame ?? (() => _mixes);

    public SoundBank Bank { get; } = new();

    public AudioSettings Settings { get; } = new();

    /// <summary>Raised for every one-shot and for each start of a sustained sound, in the order they happen.</summary>
    public event Action<SoundEvent>? Raised;

    /// <summary>Sample frames rendered so far.</summary>
    public long FramesRendered { get; private set; }

    public int VoiceCount => _mixer.VoiceCount;

    public bool HasSinks => _sinks.Count > 0;

    public void AddSink(IAudioSink sink) => _sinks.Add(sink);

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    /// <summary>Where the sounds are heard from (world space), and the listener's right, for panning.</summary>
    public void SetListener(Vector3 position, Vector3 right)
    {
        _listener = position;
        _listenerRight = right.LengthSquared() > 0f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    /// <summary>Plays a one-shot. A name the bank does not hold is still raised, and heard as silence.</summary>
    public void Play(SoundEvent e)
    {
        Raised?.Invoke(e);
        if (!Bank.TryGet(e.Name, out var clip)) return;
        float gain = Gain(e.Volume);
        _mixer.Start(new AudioVoice { Clip = clip, Bus = AudioBus.Effects, Rate = Rate(e.Pitch), Gain = gain, TargetGain = gain, Pan = Pan(e.Position) });
    }

    /// <summary>
    /// Keeps the looping sound <see cref="SoundEvent.Name"/> playing through the next mix with this volume, pitch
    /// and position; the first call starts it (and raises it).
    /// </summary>
    public void Sustain(SoundEvent e) => Sustain(e, AudioBus.Effects);

    /// <summary>Keeps a music loop playing; call it every frame the music should go on.</summary>
    public void SustainMusic(string name, float volume = 1f) => Sustain(new SoundEvent(name, volume), AudioBus.Music);

    private void Sustain(SoundEvent e, AudioBus bus)
    {
        long frame = _frame();
        bool continues = _lastSustained.TryGetValue(e.Name, out var last) && frame - last.Frame <= 1;
        _lastSustained[e.Name] = (frame, e);
        if (!continues) Raised?.Invoke(e);
        var voice = _mixer.Find(e.Name, bus);
        if (voice is null)
        {
            if (!Bank.TryGet(e.Name, out var clip)) return;
            voice = new AudioVoice { Clip = clip, Bus = bus, Key = e.Name };
            _mixer.Start(voice);
        }

        voice.TargetGain = Gain(e.Volume);
        voice.Rate = Rate(e.Pitch);
        voice.Pan = Pan(e.Position);
        voice.Touched = true;
    }

    /// <summary>The sustained sound <paramref name="name"/> as it was last sustained, if that was in this frame or the one before.</summary>
    public bool TryGetSustained(string name, out SoundEvent current)
    {
        bool live = _lastSustained.TryGetValue(name, out var last) && _frame() - last.Frame <= 1;
        current = live ? last.Event : default;
        return live;
    }

    /// <summary>Fades out the effects (a scene change ends the sounds that belonged to it); music goes on.</summary>
    public void StopEffects() => _mixer.StopAll(AudioBus.Effects);

    /// <summary>
    /// Mixes the samples owed for a frame of <paramref name="seconds"/> (the fraction of a sample carried to the
    /// next frame), hands them to every sink and returns them (valid until the next call).
    /// </summary>
    public ReadOnlySpan<float> Render(double seconds) => Mix(_clock.Advance(seconds));

    /// <summary>Mixes exactly <paramref name="frames"/> sample frames and hands them to the sinks.</summary>
    public ReadOnlySpan<float> Mix(int frames)
    {
        int length = Math.Max(0, frames) * AudioFormat.Channels;
        if (_buffer.Length < length) _buffer = new float[Math.Max(length, _buffer.Length * 2)];
        var span = _buffer.AsSpan(0, length);
        _mixer.Mix(span, Settings.SoundVolume, Settings.MusicVolume);
        FramesRendered += frames;
        _mixes++;
        foreach (var sink in _sinks) sink.Write(span);
        return span;
    }

    private static float Gain(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 2f) : 0f;

    // Playback rate: bounded so that a wild pitch can neither stall a voice nor skip through it in one sample.
    private static float Rate(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f;

    // Gentle panning: a sound two units to the listener's right sits well right but never only in one ear.
    private float Pan(Vector3? position)
    {
        if (position is not Vector3 p) return 0f;
        float side = Vector3.Dot(p - _listener, _listenerRight);
        return float.IsFinite(side) ? Math.Clamp(side / 2f, -0.6f, 0.6f) : 0f;
    }
}
