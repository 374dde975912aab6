using Raylib_cs;
using EngineCubemap = Highball.Engine.Rendering.Cubemap;
using EngineRenderTexture = Highball.Engine.Rendering.RenderTexture;

namespace Highball.Desktop.Rendering;

/// <summary>
/// GPU objects of the engine's render textures and cube maps, made on first use and kept while the engine
/// object lives in the cache. A cube map is a cube texture with its own framebuffer and depth buffer; faces are
/// attached one at a time when rendered.
/// </summary>
public sealed unsafe class RenderTargetCache : IDisposable
{
    private readonly Dictionary<EngineRenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, bool> _bilinear = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineCubemap, GpuCubemap> _cubes = new(ReferenceEqualityComparer.Instance);

    private EngineRenderTexture? _screen;

    public int TargetCount => _targets.Count;

    /// <summary>
    /// A render texture that stands for the window's back buffer (<paramref name="width"/> × <paramref name="height"/>):
    /// the last image effect of a camera that fills the window writes straight to the screen, saving a copy.
    /// It must never be sampled.
    /// </summary>
    public EngineRenderTexture Screen(int width, int height)
    {
        if (_screen is null || _screen.Width != width || _screen.Height != height) _screen = new EngineRenderTexture(width, height, 24, name: "Screen");
        return _screen;
    }

    public bool IsScreen(EngineRenderTexture rt) => ReferenceEquals(rt, _screen);

    public RenderTexture2D Get(EngineRenderTexture rt)
    {
        if (IsScreen(rt)) return new RenderTexture2D { Id = 0, Texture = new Texture2D { Id = 0, Width = rt.Width, Height = rt.Height, Mipmaps = 1 } };
        if (!_targets.TryGetValue(rt, out var gpu))
        {
            gpu = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            _targets[rt] = gpu;
            Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
        }

        // Only on a change: touching a texture's state can make the software rasteriser finish queued work first.
        if (!_bilinear.TryGetValue(rt, out bool bilinear) || bilinear != rt.Bilinear)
        {
            Raylib.SetTextureFilter(gpu.Texture, rt.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            _bilinear[rt] = rt.Bilinear;
        }

        return gpu;
    }

    public GpuCubemap Get(EngineCubemap cube)
    {
        if (!_cubes.TryGetValue(cube, out var gpu))
        {
            gpu = new GpuCubemap(cube.Size, cube.Bilinear);
            _cubes[cube] = gpu;
        }

        return gpu;
    }

    /// <summary>Frees the targets that are not pooled temporaries (a new scene makes its own).</summary>
    public void ReleaseWhere(Func<EngineRenderTexture, bool> predicate)
    {
        foreach (var rt in _targets.Keys.Where(predicate).ToList())
        {
            Raylib.UnloadRenderTexture(_targets[rt]);
            _targets.Remove(rt);
            _bilinear.Remove(rt);
        }
    }

    public void ReleaseCubemaps()
    {
        foreach (var c in _cubes.Values) c.Dispose();
        _cubes.Clear();
    }

    public void Dispose()
    {
        ReleaseWhere(rt => !IsScreen(rt));
        ReleaseCubemaps();
    }
}
