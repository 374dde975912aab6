using System.Numerics;
using Highball.Desktop.Input;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;
using EngineColor = Highball.Engine.Core.Color;

namespace Highball.Desktop.Rendering;

/// <summary>
/// The engine's renderer on raylib. <see cref="Render"/> draws a frame into the back buffer (cameras in depth
/// order inside the letterboxed logical screen, then the UI); the host calls <see cref="Present"/> to save a
/// requested screenshot and swap. All GPU resources are owned here and freed by <see cref="Dispose"/>, which
/// must run before the window closes.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly LogicalScreen _screen;
    private readonly Font _font;
    private readonly string _assetsDirectory;
    private ShaderLibrary? _shaders;
    private TextureCache? _textures;
    private bool _disposed;

    /// <summary>Image effects and cube-map renders; GPU passes are wired in as the effects arrive.</summary>
    public IGraphics Graphics { get; } = new HeadlessGraphics();

    public RaylibRenderer(LogicalScreen screen, string assetsDirectory)
    {
        _screen = screen;
        _assetsDirectory = assetsDirectory;
        _font = Raylib.LoadFontEx(Path.Combine(assetsDirectory, "DejaVuSans.ttf"), 64, null, 0);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Mesh and texture uploads made by the last <see cref="Render"/>.</summary>
    public int UploadsLastFrame { get; private set; }

    public void Render(Engine.Scene.Scene scene)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        UploadsLastFrame = 0;
        BeginScene(scene);
        Textures.BeginFrame();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var box = Letterbox.Fit(width, height, _screen.Width, _screen.Height);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        SetViewport(box, height);

        var cameras = scene.FindAll<EngineCamera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        if (cameras.Count == 0) Clear(new EngineColor(0f, 0f, 0f, 1f));
        foreach (var camera in cameras)
        {
            Clear(camera.ClearColor);
            SceneSpace.Begin(camera, _screen.Aspect);
            DrawCamera(scene, camera);
            SceneSpace.End();
        }

        BeginLogical2D();
        DrawUi(scene);
        EndLogical2D(width, height);
    }

    /// <summary>Saves the frame just drawn to <paramref name="screenshotPath"/> (if given) and shows it.</summary>
    public void Present(string? screenshotPath = null)
    {
        if (screenshotPath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var dir = Path.GetDirectoryName(screenshotPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, screenshotPath);
            Raylib.UnloadImage(image);
            if (!ok) throw new IOException($"Could not write the screenshot to {screenshotPath}.");
        }

        Raylib.EndDrawing();
    }

    private static void SetViewport(Letterbox box, int renderHeight)
    {
        Rlgl.DrawRenderBatchActive();
        int x = (int)MathF.Round(box.OffsetX), w = (int)MathF.Round(box.Width);
        int h = (int)MathF.Round(box.Height), y = renderHeight - (int)MathF.Round(box.OffsetY) - h;
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    private static void Clear(EngineColor c)
    {
        Rlgl.ClearColor(ToByte(c.R), ToByte(c.G), ToByte(c.B), 255);
        Rlgl.ClearScreenBuffers();
    }

    // UI coordinates: logical pixels, origin top-left here (callers flip y from the engine's bottom-left origin).
    private void BeginLogical2D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixOrtho(0, _screen.Width, _screen.Height, 0, -1, 1));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static void EndLogical2D(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    internal static Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        DisposeResources();
        Raylib.UnloadFont(_font);
    }
}
