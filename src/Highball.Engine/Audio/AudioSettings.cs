namespace Highball.Engine.Audio;

/// <summary>
/// The player's sound settings, which a menu binds to. Volumes are 0..1 (values outside are clamped, NaN counts as
/// 0). They shape the mix itself, so a recording of the run sounds as the player heard it; <see cref="Muted"/>
/// silences only the device, never the recording.
/// </summary>
public sealed class AudioSettings
{
    private float _soundVolume = 1f;
    private float _musicVolume = 1f;

    /// <summary>Gain of the effects, 0..1.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = Clamp(value);
    }

    /// <summary>Gain of the background music, 0..1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Clamp(value);
    }

    /// <summary>Whether the device is silent (the window's M key and --mute).</summary>
    public bool Muted { get; set; }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
