namespace Highball.Engine.Audio;

/// <summary>Which volume setting a voice follows.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
