using System.Numerics;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.UI;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;
using EngineColor = Highball.Engine.Core.Color;
using EngineTexture = Highball.Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Rendering;

/// <summary>
/// The engine's renderer on raylib. <see cref="Render"/> draws a frame into the back buffer: skinned meshes are
/// deformed and written into their buffers, cube maps asked for by scripts get a face, then each camera draws in
/// depth order into its viewport of the letterboxed logical screen (through its image effects when it has any),
/// then the UI. The host calls <see cref="Present"/> to save a requested screenshot and swap. All GPU resources
/// are owned here and freed by <see cref="Dispose"/>, which must run before the window closes.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly LogicalScreen _screen;
    private readonly Font _font;
    private readonly string _assetsDirectory;
    private readonly RaylibGraphics _graphics;
    private readonly List<EngineCamera> _cameras = [];
    private ShaderLibrary? _shaders;
    private TextureCache? _textures;
    private RenderTargetCache? _targets;
    private GpuCubemap? _greyCube;
    private bool _scissorOn;
    private (int X, int Y, int W, int H) _scissor;
    private bool _disposed;
    private bool _firstFrame;
    private int _sceneFrame;

    public RaylibRenderer(LogicalScreen screen, string assetsDirectory)
    {
        _screen = screen;
        _assetsDirectory = assetsDirectory;
        _graphics = new RaylibGraphics(this);
        _font = Raylib.LoadFontEx(Path.Combine(assetsDirectory, "DejaVuSans.ttf"), 64, null, 0);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Blits, temporary render textures and cube-map renders on the GPU.</summary>
    public IGraphics Graphics => _graphics;

    public RaylibGraphics RaylibGraphics => _graphics;

    /// <summary>Mesh draw calls made by the last <see cref="Render"/> (every pass: cameras, cube-map faces).</summary>
    public int MeshDrawsLastFrame { get; private set; }

    /// <summary>Mesh and texture uploads made by the last <see cref="Render"/>.</summary>
    public int UploadsLastFrame { get; private set; }

    internal ShaderLibrary Programs => _shaders ??= new ShaderLibrary(Path.Combine(_assetsDirectory, "Shaders"));

    internal TextureCache Textures => _textures ??= new TextureCache();

    internal RenderTargetCache Targets => _targets ??= new RenderTargetCache();

    /// <summary>Wall-clock milliseconds the last <see cref="Render"/> took (CPU side, draw calls included; not the swap).</summary>
    public double RenderMsLastFrame { get; private set; }

    private readonly CutFade _cutFade = new();

    public void Render(Scene scene)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        RenderFrame(scene);
        RenderMsLastFrame = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void RenderFrame(Scene scene)
    {
        UploadsLastFrame = 0;
        MeshDrawsLastFrame = 0;
        bool firstFrame = _firstFrame = BeginScene(scene);
        _sceneFrame = firstFrame ? 1 : _sceneFrame + 1;
        BeginResolutionFrame(firstFrame);
        Textures.BeginFrame();
        _graphics.BeginFrame();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var viewport = new LogicalViewport(_screen, width, height);

        Raylib.BeginDrawing();
        GpuProfile.Start();
        PrepareFrame(scene);
        ReleaseIdleBatches(_bindFrame);
        ReleaseDestroyedCameraLayers();
        GpuProfile.Mark("skinning and lights");
        CameraOrder.Collect(scene, _cameras);
        RenderCubemaps(scene, viewport);
        GpuProfile.Mark("cube maps");
        if (!CameraFillsWindow(viewport, width, height)) Raylib.ClearBackground(Color.Black);

        if (_cameras.Count == 0)
        {
            SetScreenViewport(viewport.WindowRect, height);
            Clear(new EngineColor(0f, 0f, 0f, 1f));
        }

        foreach (var camera in _cameras) DrawCamera(scene, camera, viewport, height);

        if (firstFrame)
        {
            WarmUpCubemaps(scene);
            WarmUpFirstUses(scene, viewport);
        }
        DrawCutFade(scene, viewport, height, firstFrame);
        GpuProfile.Mark("cameras");
        DrawUi(scene, viewport, height);
        GpuProfile.Mark("ui");
        EndResolutionFrame();
        Rlgl.DisableScissorTest();
        _scissorOn = false;
        Rlgl.Viewport(0, 0, width, height);
    }

    // One rectangle over the window, only in the few frames after a camera jump.
    private void DrawCutFade(Scene scene, LogicalViewport viewport, int height, bool firstFrame)
    {
        if (firstFrame) _cutFade.Reset();
        var camera = scene.MainCamera;
        if (camera is null) return;
        float alpha = _cutFade.Update(camera.Transform.Position, scene.Runtime.Time.DeltaTime);
        // The scene's first frame draws a pixel of it unseen, readying the rasteriser for the first cut.
        bool warm = alpha <= 0f && firstFrame && WarmUp;
        if (alpha <= 0f && !warm) return;
        var box = SetScreenViewport(viewport.WindowRect, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixOrtho(0, box.W, box.H, 0, -1, 1));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Raylib.DrawRectangle(0, 0, warm ? 1 : box.W, warm ? 1 : box.H, new Color((byte)30, (byte)26, (byte)24, ToByte(alpha)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>Shows the frame just drawn (a screenshot is taken before, with <see cref="CapturePng"/>).</summary>
    public void Present()
    {
        Raylib.EndDrawing();
        GpuProfile.Mark("swap");
    }

    /// <summary>The GPU texture for any engine texture in a 2D sampler; <paramref name="fallback"/> when there is none.</summary>
    internal GpuTexture ResolveTexture(ITexture? texture, SamplerFallback fallback)
    {
        switch (texture)
        {
            case EngineTexture t:
                int uploads = 0;
                var gpu = Textures.Get(t, ref uploads);
                UploadsLastFrame += uploads;
                return gpu;
            case RenderTexture rt:
                return Targets.Get(rt).Texture;
            case Cubemap c:
                Warn($"cube-in-2d|{c.Name}", $"Cube map '{c.Name}' bound to a 2D texture property: drawn without it.");
                break;
        }

        return fallback switch
        {
            SamplerFallback.Black => Textures.Black,
            SamplerFallback.FlatNormal => Textures.FlatNormal,
            _ => Textures.White,
        };
    }

    internal GpuTexture ResolveSampler(ITexture? texture, ShaderSampler sampler)
    {
        if (!sampler.Cube) return ResolveTexture(texture, sampler.Fallback);
        if (texture is Cubemap c) return Targets.Get(c).AsTexture;
        // Filtered like the cube maps it stands in for (one grey either way), so that drawing with it readies the
        // rasteriser for them.
        _greyCube ??= new GpuCubemap(1, bilinear: true, fill: 150);
        return _greyCube.AsTexture;
    }

    internal void Warn(string key, string message) => _scene?.Runtime.Log.WarningOnce(key, message);

    /// <summary>Switches the screen scissor off for off-screen drawing; returns whether it was on.</summary>
    internal bool SuspendScissor()
    {
        bool was = _scissorOn;
        if (was)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            _scissorOn = false;
        }

        return was;
    }

    internal void ResumeScissor(bool on)
    {
        if (on) SetScissor(_scissor.X, _scissor.Y, _scissor.W, _scissor.H);
    }

    private void SetScissor(int x, int y, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, Math.Max(w, 0), Math.Max(h, 0));
        _scissor = (x, y, w, h);
        _scissorOn = true;
    }

    // A window rectangle (top-left origin, y down) as the GL viewport and scissor (bottom-left origin).
    private (int X, int Y, int W, int H) SetScreenViewport(UIRect window, int renderHeight)
    {
        Rlgl.DrawRenderBatchActive();
        int x = (int)MathF.Round(window.X), w = (int)MathF.Round(window.Width);
        int h = (int)MathF.Round(window.Height), y = renderHeight - (int)MathF.Round(window.Y) - h;
        Rlgl.Viewport(x, y, w, h);
        SetScissor(x, y, w, h);
        return (x, y, w, h);
    }

    private static void Clear(EngineColor c)
    {
        Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), 255);
        Rlgl.ClearScreenBuffers();
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    internal static Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        GpuProfile.Report();
        ReleaseAllBatches();
        ReleaseStaticLayers();
        DisposeResources();
        _greyCube?.Dispose();
        _targets?.Dispose();
        Raylib.UnloadFont(_font);
    }
}
