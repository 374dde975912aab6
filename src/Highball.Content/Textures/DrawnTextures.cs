using System.Collections.Concurrent;
using Highball.Engine.Rendering;

namespace Highball.Content.Textures;

/// <summary>
/// Procedural pictures that every load of a level asks for again (relief maps, patterns, sticker art) cost tens of
/// milliseconds to draw: each is drawn once per process and every caller gets a copy of its own, applied, since
/// painters may write into what a level hands them. The drawing must depend on nothing but its key.
/// </summary>
public static class DrawnTextures
{
    private static readonly ConcurrentDictionary<string, Lazy<Texture2D>> Drawn = new();

    /// <summary>A fresh copy of the texture <paramref name="draw"/> makes for <paramref name="key"/> (drawn on the first request).</summary>
    public static Texture2D Get(string key, Func<Texture2D> draw)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(draw);
        var copy = Drawn.GetOrAdd(key, _ => new Lazy<Texture2D>(draw)).Value.Clone();
        copy.Apply();
        return copy;
    }
}
