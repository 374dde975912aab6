using System.Numerics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Raylib_cs;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    // This frame's images to put back in place of their draws, for the camera being drawn, and its image's size;
    // those in _clear have nothing drawn this frame near them and go back in one pass.
    private readonly Dictionary<(object Owner, int Slot), SurfaceImages> _composites = new(StaticLayerKeyComparer.Instance);
    private readonly HashSet<SurfaceImages> _clear = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int X0, int Y0, int X1, int Y1)> _movingBoxes = [];
    private int _compositeWidth;
    private int _compositeHeight;

    /// <summary>How many times a resting glass came from its cached images instead of being shaded.</summary>
    public int SurfaceImageDraws { get; private set; }

    /// <summary>How many of those went back in one pass, with nothing that moves near the glass.</summary>
    public int SurfaceImageSinglePasses { get; private set; }

    /// <summary>How many times a glass being painted had its images shaded again only where its textures changed.</summary>
    public int SurfaceImageTouchUps { get; private set; }

    /// <summary>How many times a glass's images were carried onto a room drawn again, shaded again only where it changed.</summary>
    public int SurfaceImageCarries { get; private set; }

    /// <summary>The frame of the current scene (1 its first) in which a glass's image targets were last made; 0 when never.</summary>
    public int SurfaceImageTargetsFrame { get; private set; }

    // The images' targets at the size and depth format of the room's target w × h.
    private void EnsureTargets(SurfaceImages images, int w, int h, RenderTexture2D room)
    {
        if (images.Ensure(w, h, SurfaceImages.RenderbufferDepthFormat(room.Depth.Id))) SurfaceImageTargetsFrame = _sceneFrame;
    }

    // A camera whose room holds: each resting glass it sees gets images (drawn now when it has none that hold), to be
    // put back in its place among the see-through draws; a glass whose textures changed since has them touched up.
    // With the room not held, the glasses are only followed. imageView: the view whose window the images span.
    private void PrepareSurfaceImages(Scene scene, StaticLayer layer, SceneView wide, ViewFrustum imageView, bool holds, bool roomRedrawn = false)
    {
        var tracker = layer.Surfaces;
        // Over each new drawing of the room a glass's images are carried onto it or drawn again, so that they can go
        // back in one pass.
        tracker.BeginFrame(holds, layer.Planner.Redraws, mayDraw: !roomRedrawn);
        _clear.Clear();
        PackGlass(_transparent);
        foreach (var item in _transparent)
        {
            if (item.Owner is null || !ReferenceEquals(item.Program, Programs.PackedGlassProgram) || !Cacheable(item, out var state)) continue;
            var key = (item.Owner, item.Slot);
            layer.Images.TryGetValue(key, out var images);
            var pack = PackOf(item);
            // Only the textures changed, and the pack says where: the glass stands where it stood, as it was.
            bool touchable = images?.Shape is not null && pack is not null && Equals(images.Shape, state with { Textures = 0 }) && !TouchUpCostsMore(images, pack);
            // A room drawn again holds the glass's images where it did not change: they are shaded again only where it did.
            if (roomRedrawn && touchable && layer.Changes.Since == images!.RoomRedraws)
            {
                if (layer.Changes.OnlyJoined && !images.OutsidePending && tracker.Rebase(key, images.RoomRedraws))
                {
                    // Over a room that only gained members they still go back right in two passes, depth-tested
                    // against the picture: they are shaded again round what joined over the next frames, which draw
                    // no room, so that the two do not fall on one frame however much of the glass it covers. What
                    // joined can only hide more of the glass: within the pixels the images hold, and their bands
                    // still hold it.
                    var joined = ChangeOnGlass(images.Box, layer);
                    if (joined.X1 <= joined.X0) CarrySurfaceImages(scene, wide, item, images, layer, joined);
                    else (images.PendingCarry, images.PendingSurface) = (joined, SurfaceImages.Outside);
                }
                else if (CarryBox(imageView, item, images, layer) is { } carry && tracker.Rebase(key, images.RoomRedraws))
                {
                    CarrySurfaceImages(scene, wide, item, images, layer, carry);
                }
            }

            var decision = tracker.Observe(key, state, touchable);
            if (decision == SurfaceImageDecision.None) continue;
            if (images is null) layer.Images[key] = images = layer.NewImages();
            if (decision == SurfaceImageDecision.Draw) DrawSurfaceImages(scene, wide, imageView, item, state, images, layer);
            // Not in a frame that draws the room again either.
            else if (images.OutsidePending && !roomRedrawn) DrawImagePart(scene, wide, item, images, layer);
            else if (images.PendingCarry is { } pending && !roomRedrawn) CarryPendingSurface(scene, wide, item, images, layer, pending);
            if (decision == SurfaceImageDecision.TouchUp) TouchUpSurfaceImages(scene, wide, item, pack!, images, layer);
            _composites[key] = images;
        }

        foreach (var key in tracker.EndFrame())
        {
            if (layer.Images.Remove(key, out var gone)) layer.Release(gone);
        }
    }

    // A change whose reach covers most of both images (a wide sweep of the brush) costs more to touch up than to
    // shade the glass as usual: each image's pass shades what the usual one does there, and they still go back after.
    private static bool TouchUpCostsMore(SurfaceImages images, GlassTexturePack pack)
    {
        if (images.Box is not { } glass) return false;
        var change = pack.ChangedSince(images.PackRevision);
        long reach = 0;
        for (int surface = SurfaceImages.Outside; surface <= SurfaceImages.Inside; surface++)
        {
            if (images.Footprint.Reach(surface, change, pack.Colour!.Height) is { } b) reach += (long)(b.X1 - b.X0) * (b.Y1 - b.Y0);
        }

        return reach > (long)(glass.X1 - glass.X0) * (glass.Y1 - glass.Y0);
    }

    // The glass's packed textures, when its material packs and holds any.
    private GlassTexturePack? PackOf(DrawItem item) =>
        item.Material is { } material && _glassPacks.TryGetValue(material, out var pack) && pack.Colour is not null ? pack : null;

    // Which images nothing drawn this frame comes near: the opaque draws left out of the room (what moves) are
    // drawn before the see-through ones, so one whose box on the images misses a glass's cannot stand in front of
    // it, behind it or inside it. A draw of unknown extent (skinned, no source mesh) may be anywhere: then every
    // glass goes back in two passes. imageView spans the images, w × h pixels.
    private void FindClearComposites(ViewFrustum imageView, int w, int h, int roomRedraws)
    {
        _movingBoxes.Clear();
        foreach (var item in _opaque)
        {
            if (item.Owner is SkinnedMeshRenderer || item.Gpu.Source is not { } mesh) return;
            var (centre, radius) = ViewFrustum.WorldSphere(mesh.Bounds, item.World);
            if (imageView.PixelBox(centre, radius, w, h) is { } b) _movingBoxes.Add(b);
        }

        foreach (var images in _composites.Values)
        {
            // Put back without a depth test, the images must have been drawn over this very room.
            if (!images.HasRoomDepth || images.OutsidePending || images.RoomRedraws != roomRedraws || images.Box is not { } g) continue;
            bool clear = true;
            foreach (var (x0, y0, x1, y1) in _movingBoxes)
            {
                // A pixel's slack for rounding.
                if (x0 < g.X1 + 1 && x1 > g.X0 - 1 && y0 < g.Y1 + 1 && y1 > g.Y0 - 1)
                {
                    clear = false;
                    break;
                }
            }

            if (clear) _clear.Add(images);
        }
    }

    // The glass's outside surfaces, then its far wall's inside, each into its image over the room's depth: colour
    // blended as in the picture (the surfaces of one kind behind one another all show), then the nearest depth.
    private void DrawSurfaceImages(Scene scene, SceneView wide, ViewFrustum imageView, DrawItem item, LayerDraw state, SurfaceImages images, StaticLayer layer)
    {
        var room = layer.Target;
        int w = room.Texture.Width, h = room.Texture.Height;
        images.RoomRedraws = layer.Planner.Redraws;
        images.PendingCarry = null;
        images.Shape = state with { Textures = 0 };
        if (PackOf(item) is { } pack && item.Gpu.Source is { } mesh)
        {
            images.PackRevision = pack.Revision;
            images.Footprint.FindLater(mesh.VertexSpan, mesh.NormalSpan, mesh.UVSpan, mesh.TriangleSpan, item.World, imageView, w, h, pack.ScaleOffset);
        }
        else
        {
            // Nothing to follow the textures by: the images are never touched up, only drawn again.
            images.Shape = null;
        }

        EnsureTargets(images, w, h, room);
        images.HasRoomDepth = true;
        // A part now and one on each of the next frames: drawing both images in one frame, the first at rest, made it
        // the slowest of its stage, and so did one image with the rest of the glass shaded as usual.
        images.PartsBox = GlassBox(imageView, item, w, h) ?? (0, 0, 0, 0);
        images.NextPart = 0;
        DrawImagePart(scene, wide, item, images, layer);
    }

    // The next part of the images, within the glass's box: the far wall's bands of rows from the bottom up, then the
    // outside's. What lies outside the box is left as it is and never goes back (the bands hold none of it).
    private void DrawImagePart(Scene scene, SceneView wide, DrawItem item, SurfaceImages images, StaticLayer layer)
    {
        int part = images.NextPart;
        int surface = part < SurfaceImages.PartsPerSurface ? SurfaceImages.Inside : SurfaceImages.Outside;
        int band = part % SurfaceImages.PartsPerSurface;
        var (x0, y0, x1, y1) = images.PartsBox;
        int bottom = y0 + (y1 - y0) * band / SurfaceImages.PartsPerSurface, top = y0 + (y1 - y0) * (band + 1) / SurfaceImages.PartsPerSurface;
        ShadeIntoImage(scene, wide, item, images, layer.Target, surface, (x0, bottom, x1, top), findBands: true, keepOtherRows: band > 0);
        images.NextPart = part + 1;
        GpuProfile.Mark("surface images");
    }

    // A glass whose textures changed since its images: each image is shaded again over the pixels the changed texels
    // can reach (none on the far wall for a stroke on the front), the rest of it stays as drawn.
    private void TouchUpSurfaceImages(Scene scene, SceneView wide, DrawItem item, GlassTexturePack pack, SurfaceImages images, StaticLayer layer)
    {
        var change = pack.ChangedSince(images.PackRevision);
        images.PackRevision = pack.Revision;
        for (int surface = SurfaceImages.Outside; surface <= SurfaceImages.Inside; surface++)
        {
            if (images.Footprint.Reach(surface, change, pack.Colour!.Height) is not { } box) continue;
            ShadeIntoImage(scene, wide, item, images, layer.Target, surface, box);
            images.Widen(surface, box);
        }

        SurfaceImageTouchUps++;
        GpuProfile.Mark("surface touch-ups");
    }

    // Where the glass's images must be shaded again to hold over the room's new drawing: round what joined, left or
    // changed in it, within the glass's own box (empty when the change misses the glass); null when that is most of
    // the glass, which its images drawn again, on a frame that does not also draw the room, cost no more.
    private static (int X0, int Y0, int X1, int Y1)? CarryBox(ViewFrustum imageView, DrawItem item, SurfaceImages images, StaticLayer layer)
    {
        var glass = GlassBox(imageView, item, images.Width, images.Height);
        var box = ChangeOnGlass(glass, layer);
        if (glass is not { } g || box.X1 <= box.X0) return box;
        long area = (long)(box.X1 - box.X0) * (box.Y1 - box.Y0), whole = (long)(g.X1 - g.X0) * (g.Y1 - g.Y0);
        return area * 2 > whole ? null : box;
    }

    // The room's last change within a box round the glass; empty when it misses the glass (or there is none).
    private static (int X0, int Y0, int X1, int Y1) ChangeOnGlass((int X0, int Y0, int X1, int Y1)? glassBox, StaticLayer layer)
    {
        if (glassBox is not { } glass || layer.Changes.Box is not { } change) return (0, 0, 0, 0);
        var box = (X0: Math.Max(change.X0, glass.X0), Y0: Math.Max(change.Y0, glass.Y0), X1: Math.Min(change.X1, glass.X1), Y1: Math.Min(change.Y1, glass.Y1));
        return box.X1 <= box.X0 || box.Y1 <= box.Y0 ? (0, 0, 0, 0) : box;
    }

    // The pixels of images w × h that hold all of the glass; null when it lies outside them.
    private static (int X0, int Y0, int X1, int Y1)? GlassBox(ViewFrustum imageView, DrawItem item, int w, int h)
    {
        var (centre, radius) = ViewFrustum.WorldSphere(item.Gpu.Source!.Bounds, item.World);
        return imageView.PixelBox(centre, radius, w, h);
    }

    // One of the images shaded again round what joined the room, the outside one first, a frame each: both in one
    // frame cost as much as drawing them anew. After the far wall's they hold over the room's drawing as if drawn
    // there, and may go back in one pass. Only gains: the bands hold what the box now shows.
    private void CarryPendingSurface(Scene scene, SceneView wide, DrawItem item, SurfaceImages images, StaticLayer layer, (int X0, int Y0, int X1, int Y1) box)
    {
        int surface = images.PendingSurface;
        ShadeIntoImage(scene, wide, item, images, layer.Target, surface, box);
        GpuProfile.Mark("surface carries");
        if (surface < SurfaceImages.Inside) images.PendingSurface = surface + 1;
        else Carried(images, layer);
    }

    // The images now hold over the room's last drawing as if drawn there.
    private void Carried(SurfaceImages images, StaticLayer layer)
    {
        images.RoomRedraws = layer.Planner.Redraws;
        images.PendingCarry = null;
        SurfaceImageCarries++;
    }

    // The glass's images onto the room's new drawing: shaded again within the box (none when it is empty); the rest
    // of them holds over the new depth as over the old.
    private void CarrySurfaceImages(Scene scene, SceneView wide, DrawItem item, SurfaceImages images, StaticLayer layer, (int X0, int Y0, int X1, int Y1) box)
    {
        Carried(images, layer);
        if (box.X1 <= box.X0 || box.Y1 <= box.Y0) return;
        for (int surface = SurfaceImages.Outside; surface <= SurfaceImages.Inside; surface++)
        {
            ShadeIntoImage(scene, wide, item, images, layer.Target, surface, box);
            images.Widen(surface, box);
        }

        GpuProfile.Mark("surface carries");
    }

    // One image's surfaces shaded within a rectangle (pixels, bottom-up rows, ends exclusive), all else left as it
    // is: cleared to transparent black over the room's depth, then colour, then the nearest depth. The surfaces
    // build splits the glass by kind with a clip distance.
    // findBands: the image was drawn anew within the box, and its bands are found there (keepOtherRows: the box is a
    // later part of the image, whose rows found before stay).
    private void ShadeIntoImage(Scene scene, SceneView wide, DrawItem item, SurfaceImages images, RenderTexture2D room, int surface, (int X0, int Y0, int X1, int Y1) box,
        bool findBands = false, bool keepOtherRows = false)
    {
        var program = Programs.PackedGlassSurfacesProgram;
        var shader = BuildFor(program).Main;
        var target = images.Target(surface);
        int bw = box.X1 - box.X0, bh = box.Y1 - box.Y0;
        Raylib.BeginTextureMode(target);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X0, box.Y0, bw, bh);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // Without the room's depth the images still go back right in two passes, tested against the picture's
        // depth, but not in one.
        if (!CopyBuffers(room, target, box.X0, box.Y0, bw, bh, GlNative.DepthBufferBit, box.X0, box.Y0))
        {
            images.HasRoomDepth = false;
            Warn("surface-depth", "The glass's cached images could not take the room's depth; they go back in two passes.");
        }

        GlNative.glEnable(GlNative.ClipDistance0);
        BeginSceneBlending();
        SceneSpace.Begin(wide.Eye, wide.Forward, wide.Up, wide.Projection);
        SetFrameUniforms(shader, scene, wide.Eye);
        _bindFrame++;
        shader.Set("_SurfaceOutside", surface == SurfaceImages.Outside ? 1f : 0f);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthMask();
        DrawWith(item, program);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthMask();
        var depth = Programs.PackedGlassDepthProgram;
        SetFrameUniforms(depth.Main, scene, wide.Eye);
        depth.Main.Set("_SurfaceOutside", surface == SurfaceImages.Outside ? 1f : 0f);
        DrawWith(item, depth);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        SceneSpace.End();
        Raylib.EndBlendMode();
        GlNative.glDisable(GlNative.ClipDistance0);
        Rlgl.DisableScissorTest();
        if (findBands) images.FindBands(surface, box, keepOtherRows);
        Raylib.EndTextureMode();
    }

    // In a scene pass of the camera image: the draw's images, when it has them this frame, put back over what is
    // drawn so far, each where its depth is nearer (a thing that moved in front of the glass hides it; one inside
    // shows through the outside but hides the far wall). The images are larger than the picture and slid by the lens,
    // as the room's image is.
    private bool CompositeSurfaceImages(DrawItem item, PixelOffset shift)
    {
        if (item.Owner is null || !_composites.TryGetValue((item.Owner, item.Slot), out var images) || images.InsidePending) return false;
        if (images.OutsidePending)
        {
            DrawOutsideThenFarWall(item, images, shift);
            return true;
        }

        bool clear = _clear.Contains(images);
        PutBackImages(images, clear, shift);
        SurfaceImageDraws++;
        if (clear) SurfaceImageSinglePasses++;
        return true;
    }

    // Both images over what is drawn so far: clear, in one pass without a depth test (nothing drawn this frame is
    // near), else each in its own pass where its depth is nearer.
    private void PutBackImages(SurfaceImages images, bool clear, PixelOffset shift)
    {
        var gpu = BeginPutBack(clear ? Programs.BothSurfacesImageProgram : Programs.SurfaceImageProgram, images, shift);
        if (clear)
        {
            // The images were depth-tested against the room already, and nothing else is near.
            Rlgl.DisableDepthTest();
            Raylib.SetShaderValueTexture(gpu.Shader, gpu.Location("_ImageFar"), images.Target(SurfaceImages.Inside).Texture);
            PutBack(images, SurfaceImages.Outside, SurfaceImages.Both, shift);
            Rlgl.EnableDepthTest();
        }
        else
        {
            for (int surface = SurfaceImages.Outside; surface <= SurfaceImages.Inside; surface++) PutBackWithDepth(gpu, images, surface, shift);
        }

        EndPutBack();
    }

    // A glass whose outside image is not drawn yet: its outside surfaces shaded as usual (the surfaces build, split
    // off by its clip distance), then its far wall's inside from the image, in the order one draw of both would
    // blend them.
    private void DrawOutsideThenFarWall(DrawItem item, SurfaceImages images, PixelOffset shift)
    {
        var program = Programs.PackedGlassSurfacesProgram;
        BuildFor(program).Main.Set("_SurfaceOutside", 1f);
        GlNative.glEnable(GlNative.ClipDistance0);
        DrawWith(item, program);
        Rlgl.DrawRenderBatchActive();
        GlNative.glDisable(GlNative.ClipDistance0);

        var gpu = BeginPutBack(Programs.SurfaceImageProgram, images, shift);
        PutBackWithDepth(gpu, images, SurfaceImages.Inside, shift);
        EndPutBack();
    }

    // Premultiplied blending (the images were drawn over transparent black with the picture's blend) and the
    // program that puts images back, told where the picture lies in them.
    private GpuShader BeginPutBack(ShaderProgram program, SurfaceImages images, PixelOffset shift)
    {
        var gpu = program.Main;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlNative.One, GlNative.OneMinusSrcAlpha, GlNative.One, GlNative.OneMinusSrcAlpha, GlNative.FuncAdd, GlNative.FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(gpu.Shader);
        var at = SlidOrigin(images.Width, images.Height, _compositeWidth, _compositeHeight, shift);
        gpu.Set("_ImageOffset", new Vector2(at.X, at.Y));
        return gpu;
    }

    // The scene pass's state again.
    private void EndPutBack()
    {
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        BeginSceneBlending();
    }

    private void PutBackWithDepth(GpuShader gpu, SurfaceImages images, int surface, PixelOffset shift)
    {
        var target = images.Target(surface);
        Raylib.SetShaderValueTexture(gpu.Shader, gpu.Location("_ImageDepth"), target.Depth);
        PutBack(images, surface, surface, shift);
    }

    // The rectangles of a band list round an image's pixels, in the target's device coordinates, drawn at once: the
    // next image binds other samplers.
    private void PutBack(SurfaceImages images, int surface, int bandsOf, PixelOffset shift)
    {
        var at = SlidOrigin(images.Width, images.Height, _compositeWidth, _compositeHeight, shift);
        float ox = at.X, oy = at.Y, w = _compositeWidth, h = _compositeHeight;
        var bands = images.Bands[bandsOf];
        Rlgl.SetTexture(images.Target(surface).Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var (x0, y0, x1, y1) in bands)
        {
            float l = 2f * (x0 - ox) / w - 1f, r = 2f * (x1 - ox) / w - 1f;
            float b = 2f * (y0 - oy) / h - 1f, t = 2f * (y1 - oy) / h - 1f;
            Rlgl.Vertex2f(l, b);
            Rlgl.Vertex2f(r, b);
            Rlgl.Vertex2f(r, t);
            Rlgl.Vertex2f(l, t);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }
}
