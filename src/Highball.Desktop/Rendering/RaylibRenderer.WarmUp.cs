using System.Numerics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;
using EngineColor = Highball.Engine.Core.Color;
using EngineTexture = Highball.Engine.Rendering.Texture2D;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Whether a scene's first frame also draws, a pixel each, what later frames will first draw (on unless
    /// <c>HIGHBALL_WARM_UP=0</c>, for comparing the two).
    /// </summary>
    public bool WarmUp { get; set; } = Environment.GetEnvironmentVariable("HIGHBALL_WARM_UP") != "0";

    // The software rasteriser builds its code for each combination of shader and state the first time it draws with
    // it: 10–25 ms of the frame that first rests the glass or shows the spoon, which the scene's first frame (its
    // loading) takes instead. After the cameras, for the main camera: its first resting glass is shaded into its
    // images and put back each way, and every renderer it did not draw (waiting inactive for a later stage) and a
    // particle are drawn, a pixel each. The images' targets are made on the way and kept as the camera's spare.
    // What is drawn here is drawn over before it is ever shown.
    private void WarmUpFirstUses(Scene scene, LogicalViewport viewport)
    {
        if (!WarmUp || scene.MainCamera is not { } camera) return;
        var rect = CameraRect(camera, viewport);
        if (rect.IsEmpty) return;
        var (aspect, w, h, view) = CameraView(camera, rect);
        Collect(scene, view);
        PackGlass(_transparent);
        var drawn = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var d in _opaque) drawn.Add(d.Owner!);
        foreach (var d in _transparent) drawn.Add(d.Owner!);
        int glass = _transparent.FindIndex(i => i.Owner is not null && i.Gpu.Source is not null && ReferenceEquals(i.Program, Programs.PackedGlassProgram));
        var images = glass >= 0 ? WarmUpImages(scene, camera, _transparent[glass], aspect, w, h, view) : null;
        var item = glass >= 0 ? _transparent[glass] : default;

        var source = _graphics.GetTemporary(w, h, 24);
        Raylib.BeginTextureMode(Targets.Get(source));
        Rlgl.EnableScissorTest();
        var pixel = images?.Pixel ?? (w / 2, h / 2);
        Rlgl.Scissor(Math.Clamp(pixel.X, 0, w - 1), Math.Clamp(pixel.Y, 0, h - 1), 1, 1);
        BeginScenePass(scene, view);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        CollectUndrawn(scene, view, drawn);
        foreach (var draw in _opaque) Draw(draw);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var draw in _transparent) Draw(draw);
        if (images is { } warm)
        {
            (_compositeWidth, _compositeHeight) = (w, h);
            DrawOutsideThenFarWall(item, warm.Images, view.Shift);
            foreach (bool clear in new[] { false, true }) PutBackImages(warm.Images, clear, view.Shift);
            warm.Layer.Release(warm.Images);
        }

        BeginParticles();
        Billboard(view, view.Eye + view.Forward, 0.01f, new Color(0, 0, 0, 0));
        EndParticles();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SceneSpace.End();
        Raylib.EndBlendMode();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        _graphics.ReleaseTemporary(source);
        _opaque.Clear();
        _transparent.Clear();
        GpuProfile.Mark("warm-up");
    }

    // The glass shaded into the camera's spare images, made at the size of the room's target (made now too, at the
    // size its first drawing will ask for), at the pixel in the middle of the glass; and that pixel in the picture.
    private (StaticLayer Layer, SurfaceImages Images, (int X, int Y) Pixel)? WarmUpImages(Scene scene, EngineCamera camera, DrawItem item, float aspect, int w, int h, SceneView view)
    {
        if (!StaticLayers || !_staticLayers.TryGetValue(camera, out var layer)) return null;
        var margin = LayerMargin(w, h);
        var (wide, imageView) = LayerViews(camera, aspect, w, h, margin, view.CullingMask);
        layer.Ensure(w + 2 * margin.X, h + 2 * margin.Y);
        int lw = layer.Target.Texture.Width, lh = layer.Target.Texture.Height;
        if (GlassBox(imageView, item, lw, lh) is not { } box) return null;
        int cx = Math.Clamp((box.X0 + box.X1) / 2, 0, lw - 1), cy = Math.Clamp((box.Y0 + box.Y1) / 2, 0, lh - 1);
        var pixel = (cx, cy, cx + 1, cy + 1);
        var images = layer.NewImages();
        EnsureTargets(images, lw, lh, layer.Target);
        images.HasRoomDepth = true;
        ShadeIntoImage(scene, wide, item, images, layer.Target, SurfaceImages.Inside, pixel, findBands: true);
        ShadeIntoImage(scene, wide, item, images, layer.Target, SurfaceImages.Outside, pixel, findBands: true);
        // Clear glass may leave the pixel empty, and an empty image puts nothing back: the pixel goes back either way.
        images.Widen(SurfaceImages.Inside, pixel);
        images.Widen(SurfaceImages.Outside, pixel);
        var at = SlidOrigin(lw, lh, w, h, view.Shift);
        return (layer, images, (cx - at.X, cy - at.Y));
    }

    // The draws of the mesh renderers the camera did not draw (inactive, disabled or out of its view), into the
    // opaque and see-through lists (cleared first), wherever they lie: a draw outside the view builds the
    // rasteriser's code all the same.
    private void CollectUndrawn(Scene scene, SceneView view, HashSet<object> drawn)
    {
        _opaque.Clear();
        _transparent.Clear();
        foreach (var r in scene.FindAll<Renderer>())
        {
            if (drawn.Contains(r) || r is not MeshRenderer { Mesh: { } mesh } || !Visible(r.GameObject, view.CullingMask) || MeshFor(mesh, scene) is not { } gpu) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var (centre, radius) = ViewFrustum.WorldSphere(mesh.Bounds, world);
            AddSlots(r, gpu, world, centre, radius, view);
        }

        PackGlass(_transparent);
    }

    // A travelling view's image is drawn smaller than the screen, and its effects' last pass brings it to the
    // screen's size with a build of its own: the effects run once from an image of the smallest step, into the
    // screen, which the camera's image of this frame then covers.
    private void WarmUpSmallerImage(Scene scene, int w, int h)
    {
        if (!WarmUp || ResolutionMode == DynamicResolutionMode.Off || _effects.Count == 0) return;
        float scale = DynamicResolution.Steps[^1];
        int sw = Math.Max(1, (int)MathF.Round(w * scale)), sh = Math.Max(1, (int)MathF.Round(h * scale));
        var small = _graphics.GetTemporary(sw, sh, 24);
        Raylib.BeginTextureMode(Targets.Get(small));
        Clear(new EngineColor(0f, 0f, 0f, 1f));
        Raylib.EndTextureMode();
        small.MarkDrawn();
        int last = _effects.Count - 1;
        var output = ImageEffectChain.Run(scene, _graphics, _effects, small, i => i == last ? Targets.Screen(w, h) : _graphics.GetTemporary(sw, sh, 24));
        if (output.IsTemporary) _graphics.ReleaseTemporary(output);
        GpuProfile.Mark("warm-up smaller image");
    }

    // What the UI of a later stage draws with, drawn transparent over a pixel's corner: a glyph of the font, and
    // each texture an image of the scene holds (shown now or not).
    private void WarmUpUi(Scene scene, float height)
    {
        if (!WarmUp) return;
        var unseen = new Color(0, 0, 0, 0);
        Raylib.DrawTextEx(_font, "a", Vector2.Zero, 1f, TextSpacing, unseen);
        var textures = new HashSet<EngineTexture>(ReferenceEqualityComparer.Instance);
        foreach (var image in scene.FindAll<Highball.Engine.UI.Image>())
        {
            if (image.Texture is not { } texture || !textures.Add(texture)) continue;
            Rlgl.SetTexture(ResolveTexture(texture, SamplerFallback.White).Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(unseen.R, unseen.G, unseen.B, unseen.A);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex2f(0f, height - 1f);
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex2f(0f, height);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex2f(1f, height);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex2f(1f, height - 1f);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }
}
