namespace Highball.Engine.Audio;

/// <summary>The clips an audio service can play, by name.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);

    public void Add(string name, SoundClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        _clips[name] = clip;
    }

    public bool TryGet(string name, out SoundClip clip) => _clips.TryGetValue(name, out clip!);

    public IEnumerable<string> Names => _clips.Keys;

    public int Count => _clips.Count;
}
