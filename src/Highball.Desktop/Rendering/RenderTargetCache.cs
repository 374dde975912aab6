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

    public int TargetCount => _targets.Count;

    public RenderTexture2D Get(EngineRenderTexture rt)
    {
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
        ReleaseWhere(_ => true);
        ReleaseCubemaps();
    }
}
