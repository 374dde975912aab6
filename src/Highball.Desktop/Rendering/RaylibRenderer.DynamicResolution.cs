using System.Diagnostics;
using Highball.Engine.Rendering;
using EngineCamera = Highball.Engine.Rendering.Camera;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    private readonly DynamicResolution _resolution = new(DynamicResolution.ModeFrom(Environment.GetEnvironmentVariable("HIGHBALL_DYNAMIC_RESOLUTION")));
    private readonly Dictionary<EngineCamera, (LayerView View, bool Travelled)> _lastViews = new(ReferenceEqualityComparer.Instance);
    private long _lastRenderStart;
    private bool _travelled;
    private bool _scaledThisFrame;

    /// <summary>
    /// Whether a travelling camera's image may be drawn smaller while frames run late (from
    /// <c>HIGHBALL_DYNAMIC_RESOLUTION</c>: "0" off, "force" every travelling view one step smaller, else automatic).
    /// </summary>
    public DynamicResolutionMode ResolutionMode
    {
        get => _resolution.Mode;
        set => _resolution.Mode = value;
    }

    /// <summary>Frames in which a camera's image was drawn smaller than its viewport.</summary>
    public int ScaledFrames { get; private set; }

    // Measures the frame before, start to start, so the swap and the game's update count too; a new scene starts
    // again at full size, its first frame (shaders, uploads) unmeasured.
    private void BeginResolutionFrame(bool newScene)
    {
        long now = Stopwatch.GetTimestamp();
        if (newScene)
        {
            _resolution.Reset();
            _lastViews.Clear();
        }
        else if (_lastRenderStart != 0)
        {
            _resolution.Observe(Stopwatch.GetElapsedTime(_lastRenderStart, now).TotalMilliseconds, _travelled);
        }

        _lastRenderStart = now;
        _travelled = false;
        _scaledThisFrame = false;
    }

    private void EndResolutionFrame()
    {
        if (_scaledThisFrame) ScaledFrames++;
        List<EngineCamera>? gone = null;
        foreach (var camera in _lastViews.Keys)
        {
            if (camera.IsDestroyed) (gone ??= []).Add(camera);
        }

        foreach (var camera in gone ?? []) _lastViews.Remove(camera);
    }

    // The fraction of each side to draw the camera's image at: below 1 only while its cached room cannot be used
    // because the view travels, and the frames run late. The camera's layer decides what travels (see
    // PrepareStaticLayer), so an image is never drawn smaller while the layer holds; without a layer, a view that
    // differs from the frame before travels. Either way at full size, so a resting view is never taken for a
    // travelling one. The first two frames at rest after a travel keep the travelling size while the layer is not
    // whole: it is drawn then at full size, half its rows a frame, and used from the next frame (PrepareStaticLayer),
    // so that drawing the room and shading the glass as usual at full size do not fall on one frame. Those frames are
    // not measured.
    private float ImageScale(EngineCamera camera, SceneView view, float aspect, int w, int h)
    {
        var now = LayerViewOf(camera, view, aspect, w, h);
        bool known = _lastViews.TryGetValue(camera, out var before);
        bool differs = !known || !LayerView.SamePicture(before.View, now);
        bool travels = LayerRests(camera, now) is bool rests ? !rests : differs;
        _lastViews[camera] = (now, travels);
        _travelled |= travels;
        bool arrives = !travels && known && _staticLayers.TryGetValue(camera, out var layer)
            && ((before.Travelled && !layer.Planner.HasLayer) || layer.UpperRowsPending);
        if (!travels && !arrives) return 1f;
        float scale = _resolution.Scale(viewMoved: true);
        _scaledThisFrame |= scale < 1f;
        return scale;
    }
}
