using System.Numerics;
using Highball.Engine.SceneGraph;
using Raylib_cs;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    private const int GlOne = 1;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private const int GlClipDistance0 = 0x3000;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glEnable(int capability);

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern void glDisable(int capability);

    // This frame's images to put back in place of their draws, for the camera being drawn, and its image's size.
    private readonly Dictionary<(object Owner, int Slot), SurfaceImages> _composites = new(StaticLayerKeyComparer.Instance);
    private int _compositeWidth;
    private int _compositeHeight;

    /// <summary>How many times a resting glass came from its cached images instead of being shaded.</summary>
    public int SurfaceImageDraws { get; private set; }

    // A camera whose room holds: each resting glass it sees gets images (drawn now when it has none that hold), to be
    // put back in its place among the see-through draws. With the room not held, the glasses are only followed.
    private void PrepareSurfaceImages(Scene scene, StaticLayer layer, SceneView wide, bool holds, int w, int h)
    {
        var tracker = layer.Surfaces;
        tracker.BeginFrame(holds, layer.Planner.Redraws);
        _compositeWidth = w;
        _compositeHeight = h;
        PackGlass(_transparent);
        foreach (var item in _transparent)
        {
            if (item.Owner is null || !ReferenceEquals(item.Program, Programs.PackedGlassProgram) || !Cacheable(item, out var state)) continue;
            var key = (item.Owner, item.Slot);
            var decision = tracker.Observe(key, state);
            if (decision == SurfaceImageDecision.None) continue;
            if (!layer.Images.TryGetValue(key, out var images)) layer.Images[key] = images = new SurfaceImages();
            if (decision == SurfaceImageDecision.Draw) DrawSurfaceImages(scene, wide, item, images, layer.Target);
            _composites[key] = images;
        }

        foreach (var key in tracker.EndFrame())
        {
            if (layer.Images.Remove(key, out var gone)) gone.Dispose();
        }
    }

    // The glass's outside surfaces, then its far wall's inside, each into its image over the room's depth: colour
    // blended as in the picture (the surfaces of one kind behind one another all show), then the nearest depth.
    private void DrawSurfaceImages(Scene scene, SceneView wide, DrawItem item, SurfaceImages images, RenderTexture2D room)
    {
        int w = room.Texture.Width, h = room.Texture.Height;
        images.Ensure(w, h);
        var program = Programs.PackedGlassSurfacesProgram;
        var shader = (_lightCountBuilds.TryGetValue(program, out var build) ? build : program).Main;
        // The surfaces build splits the glass by kind with a clip distance.
        glEnable(GlClipDistance0);
        for (int surface = SurfaceImages.Outside; surface <= SurfaceImages.Inside; surface++)
        {
            var target = images.Target(surface);
            Raylib.BeginTextureMode(target);
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            Rlgl.BindFramebuffer(GlReadFramebuffer, room.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, target.Id);
            glBlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlDepthBufferBit, GlNearest);
            Rlgl.BindFramebuffer(GlFramebuffer, target.Id);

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
            DrawWith(item, program);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
            SceneSpace.End();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            images.FindBands(surface);
        }

        glDisable(GlClipDistance0);
        GpuProfile.Mark("surface images");
    }

    // In a scene pass of the camera image: the draw's images, when it has them this frame, put back over what is
    // drawn so far, each where its depth is nearer (a thing that moved in front of the glass hides it; one inside
    // shows through the outside but hides the far wall). The images are larger than the picture and slid by the lens,
    // as the room's image is.
    private bool CompositeSurfaceImages(DrawItem item, PixelOffset shift)
    {
        if (item.Owner is null || !_composites.TryGetValue((item.Owner, item.Slot), out var images)) return false;
        int w = _compositeWidth, h = _compositeHeight;
        float ox = (images.Width - w) / 2 - shift.X, oy = (images.Height - h) / 2 - shift.Y;
        var gpu = Programs.SurfaceImageProgram.Main;

        Rlgl.DrawRenderBatchActive();
        // Premultiplied: the images were drawn over transparent black with the picture's blend.
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(gpu.Shader);
        gpu.Set("_ImageOffset", new Vector2(ox, oy));
        for (int surface = SurfaceImages.Outside; surface <= SurfaceImages.Inside; surface++)
        {
            var target = images.Target(surface);
            Raylib.SetShaderValueTexture(gpu.Shader, gpu.Location("_ImageDepth"), target.Depth);
            Rlgl.SetTexture(target.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            foreach (var (x0, y0, x1, y1) in images.Bands[surface])
            {
                float l = 2f * (x0 - ox) / w - 1f, r = 2f * (x1 - ox) / w - 1f;
                float b = 2f * (y0 - oy) / h - 1f, t = 2f * (y1 - oy) / h - 1f;
                Rlgl.Vertex2f(l, b);
                Rlgl.Vertex2f(r, b);
                Rlgl.Vertex2f(r, t);
                Rlgl.Vertex2f(l, t);
            }

            Rlgl.End();
            // Each image with its own depth sampler: drawn before the next one is bound.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }

        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        BeginSceneBlending();
        SurfaceImageDraws++;
        return true;
    }
}
