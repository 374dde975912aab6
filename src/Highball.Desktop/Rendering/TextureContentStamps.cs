using System.IO.Hashing;
using System.Runtime.CompilerServices;
using EngineTexture = Highball.Engine.Rendering.Texture2D;

namespace Highball.Desktop.Rendering;

/// <summary>
/// A stamp of each texture's pixels that changes only when they do. A texture's version grows at every apply, and
/// scripts apply some textures every frame whether or not they wrote to them (a brush that deposits nothing still
/// applies the wall it aims at): by version alone such a texture never looks settled. The pixels are hashed again
/// only when the version moved, so a texture that is left alone costs a look-up.
/// </summary>
public sealed class TextureContentStamps
{
    private readonly ConditionalWeakTable<EngineTexture, Entry> _entries = new();

    /// <summary>How many times pixels were hashed (a texture seen first, or applied since it was last stamped).</summary>
    public int Hashes { get; private set; }

    /// <summary>The stamp of <paramref name="texture"/>'s pixels as of its last apply.</summary>
    public ulong Of(EngineTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var entry = _entries.GetOrCreateValue(texture);
        if (entry.Hashed && entry.Version == texture.Version) return entry.Stamp;
        entry.Version = texture.Version;
        entry.Hashed = true;
        entry.Stamp = XxHash3.HashToUInt64(texture.Pixels);
        Hashes++;
        return entry.Stamp;
    }

    private sealed class Entry
    {
        public int Version;
        public bool Hashed;
        public ulong Stamp;
    }
}
