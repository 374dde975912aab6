using Highball.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Highball.Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Highball.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's textures. A texture is created once; when its version changed since the last
/// upload its pixels are written with <c>UpdateTexture</c> (once per frame at most), never recreated.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private int _frame;

    /// <summary>1 × 1 white, for colour samplers without a texture.</summary>
    public GpuTexture White { get; }

    /// <summary>1 × 1 transparent black, for masks without a texture.</summary>
    public GpuTexture Black { get; }

    /// <summary>1 × 1 flat normal (0.5, 0.5, 1), for normal maps without a texture.</summary>
    public GpuTexture FlatNormal { get; }

    public int Count => _entries.Count;

    public TextureCache()
    {
        White = Solid(new Color(255, 255, 255, 255));
        Black = Solid(new Color(0, 0, 0, 0));
        FlatNormal = Solid(new Color(128, 128, 255, 255));
    }

    /// <summary>Starts a frame: each texture uploads at most once from here on.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>The GPU texture for <paramref name="texture"/>, uploading it if it changed; counts uploads in <paramref name="uploads"/>.</summary>
    public GpuTexture Get(EngineTexture texture, ref int uploads)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            var image = Raylib.GenImageColor(texture.Width, texture.Height, Color.White);
            entry = new Entry { Gpu = Raylib.LoadTextureFromImage(image), Version = int.MinValue };
            Raylib.UnloadImage(image);
            _entries[texture] = entry;
        }

        if (entry.Version != texture.Version && entry.Frame != _frame)
        {
            Raylib.UpdateTexture(entry.Gpu, (ReadOnlySpan<byte>)texture.Pixels);
            entry.Version = texture.Version;
            entry.Frame = _frame;
            uploads++;
        }

        if (entry.Wrap != texture.WrapMode || entry.Bilinear != texture.Bilinear || !entry.Configured)
        {
            Raylib.SetTextureWrap(entry.Gpu, texture.WrapMode switch
            {
                TextureWrapMode.Repeat => TextureWrap.Repeat,
                TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
                TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
                _ => TextureWrap.Clamp,
            });
            Raylib.SetTextureFilter(entry.Gpu, texture.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Wrap = texture.WrapMode;
            entry.Bilinear = texture.Bilinear;
            entry.Configured = true;
        }

        return entry.Gpu;
    }

    /// <summary>Frees every cached texture (a new scene brings its own).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }

    private static GpuTexture Solid(Color c)
    {
        var image = Raylib.GenImageColor(1, 1, c);
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return t;
    }

    public void Dispose()
    {
        Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Black);
        Raylib.UnloadTexture(FlatNormal);
    }

    private sealed class Entry
    {
        public GpuTexture Gpu;
        public int Version;
        public int Frame = -1;
        public TextureWrapMode Wrap;
        public bool Bilinear;
        public bool Configured;
    }
}
