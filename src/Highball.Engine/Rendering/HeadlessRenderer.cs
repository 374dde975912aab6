using Highball.Engine.SceneGraph;

namespace Highball.Engine.Rendering;

/// <summary>
/// A renderer that draws nothing but follows the frame order of <see cref="IRenderer"/> and counts: frames,
/// texture uploads, camera draws and UI passes. It runs camera image effects against headless graphics, so the
/// effects' blits and temporaries can be checked in tests.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly HeadlessGraphics _graphics = new();
    private readonly TextureUploadTracker _uploads = new();
    private readonly List<Camera> _cameras = [];
    private readonly List<IImageEffect> _effects = [];

    public IGraphics Graphics => _graphics;

    public HeadlessGraphics HeadlessGraphics => _graphics;

    public int FramesRendered { get; private set; }

    /// <summary>Textures uploaded in the last frame, in the order reached.</summary>
    public IReadOnlyList<Texture2D> UploadedLastFrame => _uploads.Pending;

    public int UploadsLastFrame => _uploads.Pending.Count;

    public int TotalUploads { get; private set; }

    /// <summary>Cameras drawn in the last frame, in draw order.</summary>
    public IReadOnlyList<Camera> CamerasLastFrame => _cameras;

    public int TotalCameraDraws { get; private set; }

    public int UiPasses { get; private set; }

    public void Render(Scene scene)
    {
        FramesRendered++;
        _graphics.BeginFrame();

        _uploads.BeginFrame();
        _uploads.VisitScene(scene);
        TotalUploads += _uploads.Pending.Count;

        CameraOrder.Collect(scene, _cameras);
        var screen = scene.Runtime.Screen;
        foreach (var camera in _cameras)
        {
            TotalCameraDraws++;
            RunImageEffects(scene, camera, screen.Width, screen.Height);
        }

        UiPasses++;
    }

    private void RunImageEffects(Scene scene, Camera camera, int screenWidth, int screenHeight)
    {
        ImageEffectChain.Collect(camera, _effects);
        if (_effects.Count == 0) return;
        var rect = camera.PixelRect(screenWidth, screenHeight);
        int w = Math.Max(1, (int)rect.Width), h = Math.Max(1, (int)rect.Height);
        int live = _graphics.LiveTemporaries;
        var last = ImageEffectChain.Run(scene, _graphics, _effects, _graphics.GetTemporary(w, h, 24), _ => _graphics.GetTemporary(w, h, 24));
        if (last.IsTemporary) _graphics.ReleaseTemporary(last);
        // The scratch list must not keep this scene's effects (and with them the scene) alive after an unload.
        _effects.Clear();
        ImageEffectChain.WarnOnLeak(scene.Runtime.Log, camera, live, _graphics.LiveTemporaries);
    }
}
