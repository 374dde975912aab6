using System.Numerics;
using Highball.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;
using EngineColor = Highball.Engine.Core.Color;
using EngineMaterial = Highball.Engine.Rendering.Material;
using EngineTexture = Highball.Engine.Rendering.Texture2D;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    private readonly Dictionary<EngineCamera, StaticLayer> _staticLayers = new(ReferenceEqualityComparer.Instance);
    private readonly List<DrawItem> _layerItems = [];
    private readonly Vector4[] _litVectors = new Vector4[MaxLights];
    private readonly Vector4[] _litColors = new Vector4[MaxLights];
    private readonly int[] _litMasks = new int[MaxLights];
    private int _litCount = -1;
    private Vector4 _litAmbient;
    private int _lightsVersion;
    private readonly TextureStamp _textureStamp = new();
    private readonly List<((object Owner, int Slot) Key, LayerDraw State)> _members = [];

    /// <summary>How many camera images started from their cached layer instead of a clear.</summary>
    public int StaticLayerImages { get; private set; }

    /// <summary>
    /// Whether a room drawn again for the same view is drawn only round what changed (on unless
    /// <c>HIGHBALL_PARTIAL_ROOM=0</c>, for comparing the two).
    /// </summary>
    public bool PartialRoomRedraws { get; set; } = Environment.GetEnvironmentVariable("HIGHBALL_PARTIAL_ROOM") != "0";

    /// <summary>How many times a camera's cached room was drawn again only round what changed in it.</summary>
    public int PartialRoomDrawings { get; private set; }

    /// <summary>Whether cameras with image effects keep what stays put in a cached image (on unless switched off to measure).</summary>
    public bool StaticLayers { get; set; } = Environment.GetEnvironmentVariable("HIGHBALL_STATIC_LAYER") != "0";

    private sealed class StaticLayer : IDisposable
    {
        public readonly StaticLayerPlanner<LayerView, LayerDraw> Planner = new(sameView: LayerView.SamePicture);
        public readonly SurfaceImageTracker<LayerDraw> Surfaces = new();
        public readonly Dictionary<(object Owner, int Slot), SurfaceImages> Images = new(StaticLayerKeyComparer.Instance);
        public readonly RoomChanges<LayerDraw> Changes = new();
        public RenderTexture2D Target;
        public bool HasTarget;

        /// <summary>Whether only the rows below the middle of the last drawing are drawn yet.</summary>
        public bool UpperRowsPending;

        // Images a glass gave up, kept for the next one that needs them.
        private SurfaceImages? _spare;

        public SurfaceImages NewImages()
        {
            var images = _spare ?? new SurfaceImages();
            _spare = null;
            return images;
        }

        public void Release(SurfaceImages images)
        {
            if (_spare is null)
            {
                images.Forget();
                _spare = images;
            }
            else
            {
                images.Dispose();
            }
        }

        /// <summary>Makes (or keeps) the target at w × h; returns whether it was made now, holding nothing drawn.</summary>
        public bool Ensure(int w, int h)
        {
            if (HasTarget && Target.Texture.Width == w && Target.Texture.Height == h) return false;
            // The first target has no images to give up, and how long each glass has rested still holds: forgetting
            // it kept the first stage's glass shaded as usual for as many frames again before its images.
            if (HasTarget) Dispose();
            Target = Raylib.LoadRenderTexture(w, h);
            HasTarget = true;
            return true;
        }

        public void Dispose()
        {
            if (HasTarget) Raylib.UnloadRenderTexture(Target);
            HasTarget = false;
            foreach (var images in Images.Values) images.Dispose();
            Images.Clear();
            _spare?.Dispose();
            _spare = null;
            Surfaces.Reset();
            Changes.Forget();
        }
    }

    /// <summary>What a camera's image depends on besides its draws.</summary>
    private readonly record struct LayerView(Vector3 Eye, Vector3 Forward, Vector3 Up, Matrix4x4 Projection, int Width, int Height, int CullingMask, EngineColor Clear, int LightsVersion)
    {
        // A resting camera's animated transform differs in its last bits between frames (1e-7); a hundred times
        // that moves the picture by far less than a thousandth of a pixel at this game's scale.
        private const float Tolerance = 1e-5f;

        public static bool SamePicture(LayerView a, LayerView b) =>
            a.Projection == b.Projection && a.Width == b.Width && a.Height == b.Height && a.CullingMask == b.CullingMask
            && a.Clear == b.Clear && a.LightsVersion == b.LightsVersion
            && Close(a.Eye, b.Eye) && Close(a.Forward, b.Forward) && Close(a.Up, b.Up);

        private static bool Close(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= Tolerance * Tolerance;
    }

    /// <summary>What one opaque draw's pixels depend on.</summary>
    private readonly record struct LayerDraw(Matrix4x4 World, GpuMesh Gpu, int MeshVersion, ShaderProgram Program, EngineMaterial? Material, int MaterialVersion, ulong Textures, int Layer);

    // The lights and ambient change rarely: a version that grows when they do stands for them in the view.
    private void TrackLights(Scene scene)
    {
        var a = scene.AmbientLight;
        var ambient = new Vector4(a.R, a.G, a.B, a.A);
        bool same = _litCount == _lightCount && _litAmbient == ambient;
        for (int i = 0; same && i < _lightCount; i++)
        {
            same = _litVectors[i] == _lightVectors[i] && _litColors[i] == _lightColors[i] && _litMasks[i] == _lightMasks[i];
        }

        if (same) return;
        _lightsVersion++;
        _litCount = _lightCount;
        _litAmbient = ambient;
        Array.Copy(_lightVectors, _litVectors, MaxLights);
        Array.Copy(_lightColors, _litColors, MaxLights);
        Array.Copy(_lightMasks, _litMasks, MaxLights);
    }

    // Collects the camera's draws and, when a layer applies, takes its members out of the opaque list (redrawing
    // the layer first if it must). Returns the layer to copy in, or null to draw everything as usual. The view is
    // judged at the viewport's size (viewW × viewH) even when the image is drawn smaller (w × h): an image is drawn
    // smaller only while the view travels or in the first frame at rest after a travel, so that frame gets no layer
    // (the first at rest draws it, at full size, for the next), and the next frame at rest is still as if the image
    // had been drawn full size.
    private RenderTexture2D? PrepareStaticLayer(Scene scene, EngineCamera camera, SceneView view, float aspect, int w, int h, int viewW, int viewH)
    {
        _composites.Clear();
        Collect(scene, view);
        var margin = LayerMargin(w, h);
        bool smaller = w != viewW || h != viewH;
        // A lens shift slides the picture over the layer, which is drawn unshifted and wider by the margin. A smaller
        // image gets no layer either way, but the planner is told its view, for the next frame to be judged against.
        if (!StaticLayers || (!smaller && !view.Shift.Within(margin))) return null;
        if (!_staticLayers.TryGetValue(camera, out var layer)) _staticLayers[camera] = layer = new StaticLayer();
        var planner = layer.Planner;
        planner.BeginFrame(LayerViewOf(camera, view, aspect, viewW, viewH));
        foreach (var item in _opaque)
        {
            if (Cacheable(item, out var state)) planner.Observe((item.Owner!, item.Slot), state);
        }

        var decision = planner.Decide();
        var (wide, imageView) = LayerViews(camera, aspect, w, h, margin, view.CullingMask);
        if (decision == StaticLayerDecision.None)
        {
            layer.Changes.Forget();
            layer.UpperRowsPending = false;
            PrepareSurfaceImages(scene, layer, wide, imageView, holds: false);
            return null;
        }

        // The members, taken out of the opaque list unless this image draws everything itself.
        _layerItems.Clear();
        int kept = 0;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var item = _opaque[i];
            bool member = item.Owner is not null && planner.IsMember((item.Owner, item.Slot));
            if (member) _layerItems.Add(item);
            if (!member || smaller) _opaque[kept++] = item;
        }

        _opaque.RemoveRange(kept, _opaque.Count - kept);
        if (smaller)
        {
            // The first two frames at rest, still at the travelling size (ImageScale): the layer is drawn at the
            // viewport's size, its lower rows in the first and its upper rows in the second, to be used from the
            // next frame, and these images draw everything as travelling ones. The whole room in the first cost that
            // frame 7–9 ms more than a travelling one at 2 renderer threads, the slowest of its stage.
            var fullMargin = LayerMargin(viewW, viewH);
            var (fullWide, fullImageView) = LayerViews(camera, aspect, viewW, viewH, fullMargin, view.CullingMask);
            // A room changed again before its upper rows is drawn whole, so that the rest ends after two frames.
            var rows = decision == StaticLayerDecision.Redraw ? layer.UpperRowsPending ? LayerRows.All : LayerRows.Lower
                : layer.UpperRowsPending ? LayerRows.Upper : LayerRows.All;
            DrawLayer(scene, camera, layer, fullWide, fullImageView, viewW, viewH, fullMargin, rows);
            _layerItems.Clear();
            // Once the layer is whole the glass's images begin over it, in the frame they would without the smaller
            // size; none goes back into this smaller image.
            if (rows == LayerRows.Upper) PrepareSurfaceImages(scene, layer, fullWide, fullImageView, holds: true);
            else PrepareSurfaceImages(scene, layer, wide, imageView, holds: false);
            _composites.Clear();
            return null;
        }

        if (decision == StaticLayerDecision.Redraw) DrawLayer(scene, camera, layer, wide, imageView, w, h, margin);
        // A layer begun at the travelling size whose next frame came at full size all the same: its upper rows first.
        else if (layer.UpperRowsPending) DrawLayer(scene, camera, layer, wide, imageView, w, h, margin, LayerRows.Upper);

        _layerItems.Clear();
        _compositeWidth = w;
        _compositeHeight = h;
        PrepareSurfaceImages(scene, layer, wide, imageView, holds: true, roomRedrawn: decision == StaticLayerDecision.Redraw);
        if (_composites.Count > 0) FindClearComposites(imageView, layer.Target.Texture.Width, layer.Target.Texture.Height, planner.Redraws);
        return layer.Target;
    }

    // The culling view the layer of an image w × h is drawn through (wider than the image by the margin each side),
    // and the window the layer's image spans (the culling view is wider still by the lens's reach).
    private static (SceneView Wide, ViewFrustum ImageView) LayerViews(EngineCamera camera, float aspect, int w, int h, PixelOffset margin, int cullingMask)
    {
        var wide = new SceneView(ViewFrustum.For(camera, aspect).Widened(2f * margin.X / w, 2f * margin.Y / h),
            SceneSpace.Projection(camera, aspect, h, default, margin), cullingMask, null);
        return (wide, ViewFrustum.Unshifted(camera, aspect).Widened(2f * margin.X / w, 2f * margin.Y / h));
    }

    // The layer's members (_layerItems) drawn anew into its image, w × h and the margin each side, or only its rows
    // below or above the middle (rows). A whole drawing that follows the one before for the same view differs from it
    // only round what joined, left or changed: the image is drawn again only there, cleared and drawn within that box
    // as a whole drawing would be (a piece of glitter coming to rest cost the frame a whole room, 7–10 ms, on the
    // software rasteriser). The upper rows go with the lower rows' drawing, recorded with them.
    private void DrawLayer(Scene scene, EngineCamera camera, StaticLayer layer, SceneView wide, ViewFrustum imageView, int w, int h, PixelOffset margin,
        LayerRows rows = LayerRows.All)
    {
        bool made = layer.Ensure(w + 2 * margin.X, h + 2 * margin.Y);
        // Before drawing: the drawing merges resting copies into draws of their own.
        if (rows != LayerRows.Upper) RecordMembers(layer, imageView);
        var changes = layer.Changes;
        // A drawing before that lacks its upper rows is no drawing to follow.
        bool follows = rows == LayerRows.All && PartialRoomRedraws && !made && changes.Since >= 0 && !layer.UpperRowsPending;
        int tw = layer.Target.Texture.Width, th = layer.Target.Texture.Height;
        var scissor = rows switch
        {
            LayerRows.Lower => (0, 0, tw, th / 2),
            LayerRows.Upper => (0, th / 2, tw, th),
            _ => follows ? changes.Box : null,
        };
        layer.UpperRowsPending = rows == LayerRows.Lower;
        Raylib.BeginTextureMode(layer.Target);
        if (scissor is { } box)
        {
            if (follows) PartialRoomDrawings++;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(box.X0, box.Y0, box.X1 - box.X0, box.Y1 - box.Y0);
        }

        // Nothing that shows changed when a following drawing has no box: the image holds as it is.
        if (!follows || changes.Box is not null)
        {
            Clear(camera.ClearColor);
            DrawOpaqueOnly(scene, wide, _layerItems);
        }

        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        GpuProfile.Mark("static layer");
    }

    // The drawing's members, for where the next drawing differs from it.
    private void RecordMembers(StaticLayer layer, ViewFrustum imageView)
    {
        _members.Clear();
        foreach (var item in _layerItems)
        {
            if (Cacheable(item, out var state)) _members.Add(((item.Owner!, item.Slot), state));
        }

        var target = layer.Target.Texture;
        layer.Changes.Record(layer.Planner.Redraws, _members, static s => ViewFrustum.WorldSphere(s.Gpu.Source!.Bounds, s.World), imageView, target.Width, target.Height);
    }

    private LayerView LayerViewOf(EngineCamera camera, SceneView view, float aspect, int w, int h) =>
        new(view.Eye, view.Forward, view.Up, SceneSpace.Projection(camera, aspect), w, h, view.CullingMask, camera.ClearColor, _lightsVersion);

    // Whether the camera's layer takes this frame's view for the one its rest began with; null while the camera has
    // no layer to ask.
    private bool? LayerRests(EngineCamera camera, LayerView view) =>
        StaticLayers && _staticLayers.TryGetValue(camera, out var layer) ? layer.Planner.Rests(view) : null;

    // Only plain meshes with plain textures: a render texture or cube map sampled by a material changes without the
    // material knowing, and a skinned mesh is rewritten every frame.
    private bool Cacheable(DrawItem item, out LayerDraw state)
    {
        state = default;
        if (item.Owner is null or SkinnedMeshRenderer || item.Gpu.Source is not { } mesh) return false;
        var stamp = _textureStamp;
        stamp.Combined = 0;
        stamp.Plain = true;
        item.Material?.ForEachTexture(stamp, static (s, t) =>
        {
            if (t is EngineTexture texture) s.Combined = (s.Combined * 0x9E3779B97F4A7C15UL) ^ s.Contents.Of(texture);
            else s.Plain = false;
        });
        if (!stamp.Plain) return false;
        state = new LayerDraw(item.World, item.Gpu, mesh.Version, item.Program, item.Material, item.Material?.Version ?? 0, stamp.Combined, item.Layer);
        return true;
    }

    private sealed class TextureStamp
    {
        public readonly TextureContentStamps Contents = new();
        public ulong Combined;
        public bool Plain;
    }

    // Room past each side of the camera's image in the layer, for the picture to slide over: a fortieth of the
    // image's larger side (24 pixels at 960), well over the breath a resting camera takes through its lens.
    private static PixelOffset LayerMargin(int w, int h)
    {
        int m = (int)MathF.Ceiling(Math.Max(w, h) / 40f);
        return new PixelOffset(m, m);
    }

    // The layer's colour and depth into the target just begun, in place of its clear: the draws left over are
    // depth-tested against it as if the layer's members had been drawn among them. The layer is larger than the
    // target by its margin on each side; the part under the picture slid by the shift is copied.
    private void CompositeStaticLayer(RenderTexture2D layer, RenderTexture2D target, PixelOffset shift)
    {
        StaticLayerImages++;
        Rlgl.DrawRenderBatchActive();
        int w = target.Texture.Width, h = target.Texture.Height;
        var at = SlidOrigin(layer.Texture.Width, layer.Texture.Height, w, h, shift);
        // Same size and formats: the driver copies the buffers instead of drawing a pass.
        CopyBuffers(layer, target, at.X, at.Y, w, h, GlNative.ColorBufferBit | GlNative.DepthBufferBit);
        GpuProfile.Mark("static layer copy");
    }

    // Where a picture w × h slid by the camera's lens starts within an image drawn larger round it (the room's
    // layer, a glass's images): centred, then moved against the slide.
    private static PixelOffset SlidOrigin(int imageWidth, int imageHeight, int w, int h, PixelOffset shift) =>
        new((imageWidth - w) / 2 - shift.X, (imageHeight - h) / 2 - shift.Y);

    // Copies buffers of a w × h rectangle from (x, y) in one framebuffer to (toX, toY) in another, which stays bound;
    // false when the driver refused (formats that differ).
    internal static bool CopyBuffers(RenderTexture2D from, RenderTexture2D to, int x, int y, int w, int h, int buffers, int toX = 0, int toY = 0)
    {
        Rlgl.BindFramebuffer(GlNative.ReadFramebuffer, from.Id);
        Rlgl.BindFramebuffer(GlNative.DrawFramebuffer, to.Id);
        GlNative.ClearErrors();
        GlNative.glBlitFramebuffer(x, y, x + w, y + h, toX, toY, toX + w, toY + h, buffers, GlNative.Nearest);
        bool copied = GlNative.glGetError() == 0;
        Rlgl.BindFramebuffer(GlNative.Framebuffer, to.Id);
        return copied;
    }

    private void DrawOpaqueOnly(Scene scene, SceneView view, List<DrawItem> items)
    {
        BeginScenePass(scene, view);
        // Settled copies (pieces at rest) are merged as they would be among the other draws.
        MergeCopies(items, _bindFrame);
        items.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        foreach (var item in items) Draw(item);
        Rlgl.DrawRenderBatchActive();
        SceneSpace.End();
        Raylib.EndBlendMode();
    }

    // A destroyed camera's layer goes with it: cameras may come and go within a scene.
    private void ReleaseDestroyedCameraLayers()
    {
        List<EngineCamera>? gone = null;
        foreach (var camera in _staticLayers.Keys)
        {
            if (camera.IsDestroyed) (gone ??= []).Add(camera);
        }

        if (gone is null) return;
        foreach (var camera in gone)
        {
            _staticLayers[camera].Dispose();
            _staticLayers.Remove(camera);
        }
    }

    private void ReleaseStaticLayers()
    {
        foreach (var layer in _staticLayers.Values) layer.Dispose();
        _staticLayers.Clear();
    }
}
