using System.Numerics;
using Highball.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;
using EngineMaterial = Highball.Engine.Rendering.Material;
using EngineShader = Highball.Engine.Rendering.Shader;

namespace Highball.Desktop.Rendering;

/// <summary>
/// The engine's GPU services on raylib: pooled temporary render textures (bilinear, clamp), blits through a
/// material's shader passes, and cube-map renders. A cube-map render asked for during the frame's scripts is done
/// by the renderer before it draws the cameras, <b>one face per frame</b> per cube map (round robin over the faces
/// asked for): all six faces every frame cost more than the rest of the frame on the software renderer.
/// </summary>
public sealed class RaylibGraphics : IGraphics
{
    private readonly RaylibRenderer _renderer;
    private readonly RenderTexturePool _pool = new();
    private readonly List<(EngineCamera Camera, Cubemap Cubemap, CubemapFace Faces)> _cubeRequests = [];

    // Past this share of its area lit, a glow costs less added in the one pass over the whole picture.
    private const double MaxGlowShare = 0.6;

    private readonly List<(int X0, int Y0, int X1, int Y1)> _glowRects = [];
    private uint[] _glowTexels = [];

    internal RaylibGraphics(RaylibRenderer renderer) => _renderer = renderer;

    /// <summary>
    /// Whether a glow is added over a copy of its picture where it lights it, instead of in a pass over the whole
    /// picture; the switch <c>HIGHBALL_ADDED_GLOW=0</c> turns that off, for comparing the two.
    /// </summary>
    public bool AddedGlow { get; set; } = Environment.GetEnvironmentVariable("HIGHBALL_ADDED_GLOW") != "0";

    /// <summary>How many glows were added over a copy of their picture.</summary>
    public int GlowAdditions { get; private set; }

    /// <summary>Temporaries checked out and not yet given back.</summary>
    public int LiveTemporaries => _pool.Live;

    public int TemporariesCreated => _pool.Created;

    public int BlitsLastFrame { get; private set; }

    public int CubemapFacesLastFrame { get; internal set; }

    internal IReadOnlyList<(EngineCamera Camera, Cubemap Cubemap, CubemapFace Faces)> CubeRequests => _cubeRequests;

    internal void BeginFrame()
    {
        BlitsLastFrame = 0;
        CubemapFacesLastFrame = 0;
    }

    internal void ClearCubeRequests() => _cubeRequests.Clear();

    /// <summary>Temporaries are pooled render textures: the pool's own are never freed with a scene.</summary>
    internal bool IsPooled(RenderTexture rt) => _pool.Owns(rt);

    public bool SupportsShader(EngineShader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        shader.IsSupported = _renderer.Programs.TryGet(shader.Name, out _);
        return shader.IsSupported;
    }

    public RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Rgba32) =>
        _pool.Get(width, height, depthBits, format);

    public void ReleaseTemporary(RenderTexture texture) => _pool.Release(texture);

    public bool RenderToCubemap(EngineCamera camera, Cubemap cubemap, CubemapFace faces = CubemapFace.All)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(cubemap);
        if ((faces & CubemapFace.All) == 0) return false;
        for (int i = 0; i < _cubeRequests.Count; i++)
        {
            if (ReferenceEquals(_cubeRequests[i].Cubemap, cubemap))
            {
                _cubeRequests[i] = (camera, cubemap, _cubeRequests[i].Faces | faces);
                return true;
            }
        }

        _cubeRequests.Add((camera, cubemap, faces & CubemapFace.All));
        return true;
    }

    public void Blit(ITexture source, RenderTexture destination, EngineMaterial? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        var target = _renderer.Targets.Get(destination);
        var texture = _renderer.ResolveTexture(source, SamplerFallback.Black);
        BlitsLastFrame++;

        ShaderProgram? program = null;
        if (material is not null && !_renderer.Programs.TryGet(material.ShaderName, out program))
        {
            _renderer.Warn($"blit|{material.ShaderName}", $"Blit with unknown shader '{material.ShaderName}': copied instead.");
        }

        bool scissor = _renderer.SuspendScissor();
        if (program is not null && material is not null && TryAddGlow(source, destination, program, material, pass))
        {
            _renderer.ResumeScissor(scissor);
            destination.MarkDrawn();
            GpuProfile.Mark($"blit pass {pass} added {destination.Width}x{destination.Height}");
            return;
        }

        Raylib.BeginTextureMode(target);
        Rlgl.DisableColorBlend();
        if (program is null)
        {
            Draw(texture, destination);
        }
        else if (pass >= program.Passes.Count)
        {
            _renderer.Warn($"pass|{program.Name}|{pass}", $"Shader '{program.Name}' has no pass {pass}: copied instead.");
            Draw(texture, destination);
        }
        else
        {
            int first = pass < 0 ? 0 : pass, last = pass < 0 ? program.Passes.Count - 1 : pass;
            bool resampled = source.Width != destination.Width || source.Height != destination.Height;
            for (int p = first; p <= last; p++)
            {
                var gpu = program.Pass(p, resampled);
                Raylib.BeginShaderMode(gpu.Shader);
                MaterialBinder.SetUniforms(gpu, program, material);
                gpu.Set("_MainTex_TexelSize", new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
                for (int s = 1; s < gpu.Samplers.Count; s++)
                {
                    var sampler = gpu.Samplers[s];
                    if (sampler.Cube) continue;
                    Raylib.SetShaderValueTexture(gpu.Shader, gpu.Location(sampler.Name), _renderer.ResolveTexture(material!.GetTexture(sampler.Name), sampler.Fallback));
                }

                Draw(texture, destination);
                Raylib.EndShaderMode();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        _renderer.ResumeScissor(scissor);
        destination.MarkDrawn();
        GpuProfile.Mark($"blit pass {pass} {destination.Width}x{destination.Height}");
    }

    // A pass that adds a glow to a source of the screen's size: the source copied (the driver copies the buffer
    // instead of shading a pass) and the glow added over the part it lights. False, with nothing drawn, when that does
    // not apply or would not pay: the glow lights most of the picture, or the copy was refused.
    private unsafe bool TryAddGlow(ITexture source, RenderTexture destination, ShaderProgram program, EngineMaterial material, int pass)
    {
        if (!AddedGlow || program.Glow is not { } glow || glow.Pass != pass || !_renderer.Targets.IsScreen(destination)) return false;
        if (source is not RenderTexture from || from.Width != destination.Width || from.Height != destination.Height) return false;
        if (material.GetTexture(glow.GlowSampler) is not RenderTexture glowImage || _renderer.Targets.IsScreen(glowImage)) return false;
        var glowTarget = _renderer.Targets.Get(glowImage);
        int gw = glowImage.Width, gh = glowImage.Height;
        if (_glowTexels.Length < gw * gh) _glowTexels = new uint[gw * gh];
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlNative.ReadFramebuffer, glowTarget.Id);
        fixed (uint* texels = _glowTexels) GlNative.glReadPixels(0, 0, gw, gh, GlNative.Rgba, GlNative.UnsignedByte, texels);
        Rlgl.BindFramebuffer(GlNative.ReadFramebuffer, 0);
        if (GlowTiles.Find(_glowTexels.AsSpan(0, gw * gh), gw, gh, _glowRects) > MaxGlowShare) return false;

        var target = _renderer.Targets.Get(destination);
        int w = destination.Width, h = destination.Height;
        if (!RaylibRenderer.CopyBuffers(_renderer.Targets.Get(from), target, 0, 0, w, h, GlNative.ColorBufferBit))
        {
            // A screen the driver will not copy into (a multisampled one) refuses every frame: the one pass from now on.
            AddedGlow = false;
            _renderer.Warn("added-glow", "The screen refused a copy of the picture: the glow is added in one pass over it.");
            return false;
        }

        GlowAdditions++;
        if (_glowRects.Count == 0) return true;

        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(glow.Added.Shader);
        MaterialBinder.SetUniforms(glow.Added, program, material);
        Raylib.BeginBlendMode(BlendMode.AddColors);
        float sx = w / (float)gw, sy = h / (float)gh;
        foreach (var (x0, y0, x1, y1) in _glowRects)
        {
            // The glow's rows run bottom-up, the batch's top-down: as in Draw, a negative source height keeps v.
            var src = new Rectangle(x0, y0, x1 - x0, -(y1 - y0));
            var dst = new Rectangle(x0 * sx, h - y1 * sy, (x1 - x0) * sx, (y1 - y0) * sy);
            Raylib.DrawTexturePro(glowTarget.Texture, src, dst, Vector2.Zero, 0f, Color.White);
        }

        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        return true;
    }

    // The batch's 2D projection puts a texture's first row at the top of the target, while render targets and our
    // textures both keep row 0 (v = 0) at the bottom: a negative source height keeps v where it was.
    private static void Draw(Raylib_cs.Texture2D texture, RenderTexture destination)
    {
        var src = new Rectangle(0, 0, texture.Width, -texture.Height);
        var dst = new Rectangle(0, 0, destination.Width, destination.Height);
        Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, Color.White);
    }
}
