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

        CollectCameras(scene, _cameras);
        var screen = scene.Runtime.Screen;
        foreach (var camera in _cameras)
        {
            TotalCameraDraws++;
            RunImageEffects(scene, camera, screen.Width, screen.Height);
        }

        UiPasses++;
    }

    /// <summary>The active, enabled cameras of a scene in draw order (<see cref="Camera.Depth"/>, then scene order).</summary>
    public static void CollectCameras(Scene scene, List<Camera> into)
    {
        into.Clear();
        foreach (var c in scene.FindAll<Camera>())
        {
            if (c.IsActiveAndEnabled) into.Add(c);
        }

        // List.Sort is not stable; keep scene order among equal depths.
        var order = into.Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c).ToList();
        into.Clear();
        into.AddRange(order);
    }

    // An effect that wrongly gives back its source must not break the frame for everyone else.
    private void ReleaseIfHeld(RenderTexture rt)
    {
        if (rt.IsTemporary) _graphics.ReleaseTemporary(rt);
    }

    private void RunImageEffects(Scene scene, Camera camera, int screenWidth, int screenHeight)
    {
        _effects.Clear();
        foreach (var e in camera.GameObject.GetComponents<IImageEffect>())
        {
            if (e is not Behaviour b || b.IsActiveAndEnabled) _effects.Add(e);
        }

        if (_effects.Count == 0) return;
        var rect = camera.PixelRect(screenWidth, screenHeight);
        int w = Math.Max(1, (int)rect.Width), h = Math.Max(1, (int)rect.Height);
        int live = _graphics.LiveTemporaries;
        var source = _graphics.GetTemporary(w, h, 24);
        foreach (var effect in _effects)
        {
            var destination = _graphics.GetTemporary(w, h, 24);
            var src = source;
            scene.Invoke((Component)effect, nameof(IImageEffect.OnRenderImage), () => effect.OnRenderImage(src, destination));
            ReleaseIfHeld(source);
            source = destination;
        }

        ReleaseIfHeld(source);
        // The scratch list must not keep this scene's effects (and with them the scene) alive after an unload.
        _effects.Clear();
        if (_graphics.LiveTemporaries != live)
        {
            scene.Runtime.Log.WarningOnce($"temporaries:{camera.Name}", $"Image effects on '{camera.Name}' kept {_graphics.LiveTemporaries - live} temporary render textures past the frame.");
        }
    }
}
