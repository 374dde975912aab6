using System.Numerics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    // One face per cube map and frame, and only while something that samples it can be seen by a camera that
    // draws this frame: a reflection nobody sees costs a scene pass all the same. Until each face has been drawn
    // once the faces keep coming, so a mirror never shows an unrendered face when it comes into view.
    private void RenderCubemaps(Scene scene, LogicalViewport viewport)
    {
        foreach (var (camera, cubemap, faces) in _graphics.CubeRequests)
        {
            if (camera.IsDestroyPending || camera.GameObject is null) continue;
            var gpu = Targets.Get(cubemap);
            if (gpu.AllFacesDrawn && !SeenThisFrame(scene, cubemap, viewport)) continue;
            int face = gpu.NextFace;
            while ((faces & (CubemapFace)(1 << face)) == 0) face = (face + 1) % 6;
            gpu.NextFace = (face + 1) % 6;
            DrawCubeFace(scene, camera, cubemap, gpu, face);
            gpu.MarkDrawn(face);
            cubemap.MarkRendered((CubemapFace)(1 << face));
            _graphics.CubemapFacesLastFrame++;
        }

        _graphics.ClearCubeRequests();
    }

    private void DrawCubeFace(Scene scene, EngineCamera camera, Cubemap cubemap, GpuCubemap gpu, int face)
    {
        bool scissor = SuspendScissor();
        Raylib.BeginTextureMode(gpu.Face(face));
        Clear(camera.ClearColor);
        var (forward, up) = SceneSpace.CubeFace(face);
        var (near, far) = SceneSpace.Clip(camera);
        var view = new SceneView(ViewFrustum.CubeFace(camera.Transform.Position, forward, up, near, far),
            SceneSpace.CubeFaceProjection(camera), camera.CullingMask, cubemap);
        DrawScene(scene, view);
        Raylib.EndTextureMode();
        ResumeScissor(scissor);
    }

    // The first scene pass into a cube map costs several later ones (the software rasteriser prepares its shaders
    // for the new target), and it falls in the frame a reflection starts. A scene's first frame, which belongs to
    // start-up, draws one face into each cube map its materials sample, after its cameras so that this frame does
    // not show it. The face is not marked drawn: until the requested passes redraw it (within six frames) a mirror
    // shows it as seen from the main camera's place, where it showed a blank face before.
    private void WarmUpCubemaps(Scene scene)
    {
        if (scene.MainCamera is not { } camera) return;
        // The face the main camera looks through holds what the scene shows, and so the shaders a reflection needs.
        int face = SceneSpace.CubeFaceToward(camera.Transform.Forward);

        var seen = new HashSet<Cubemap>(ReferenceEqualityComparer.Instance);
        foreach (var r in scene.FindAll<Renderer>())
        {
            if (!r.IsActiveAndEnabled) continue;
            foreach (var material in r.MaterialSlots)
            {
                if (material is null) continue;
                foreach (var name in CubemapProperties)
                {
                    if (material.GetTexture(name) is Cubemap c && seen.Add(c)) DrawCubeFace(scene, camera, c, Targets.Get(c), face);
                }
            }
        }
    }

    // Whether an active renderer whose material samples the cube map is in view of a camera drawing this frame.
    private bool SeenThisFrame(Scene scene, Cubemap cubemap, LogicalViewport viewport)
    {
        foreach (var r in scene.FindAll<Renderer>())
        {
            if (!r.IsActiveAndEnabled) continue;
            bool samples = false;
            foreach (var material in r.MaterialSlots) samples |= material is not null && SamplesCubemap(material, cubemap);
            if (!samples) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var (centre, radius) = r switch
            {
                MeshRenderer { Mesh: { } m } => ViewFrustum.WorldSphere(m.Bounds, world),
                _ => (world.Translation, float.PositiveInfinity),
            };
            foreach (var camera in _cameras)
            {
                var rect = CameraRect(camera, viewport);
                if (rect.IsEmpty || !Visible(r.GameObject, camera.CullingMask)) continue;
                if (ViewFrustum.For(camera, rect.Width / rect.Height).Intersects(centre, radius)) return true;
            }
        }

        return false;
    }

    // A camera's viewport within the letterboxed window (top-left origin).
    private static UIRect CameraRect(EngineCamera camera, LogicalViewport viewport)
    {
        var box = viewport.WindowRect;
        var vp = camera.Viewport;
        return new UIRect(box.X + vp.X * box.Width, box.Y + (1f - vp.Y - vp.Height) * box.Height, vp.Width * box.Width, vp.Height * box.Height);
    }

    // Every camera writes each pixel of its viewport (a clear, or its last image effect or the copy of it), so one
    // that fills the window leaves nothing of a clear of the whole screen: that full-screen clear is skipped.
    private bool CameraFillsWindow(LogicalViewport viewport, int width, int height)
    {
        foreach (var camera in _cameras)
        {
            var rect = CameraRect(camera, viewport);
            if ((int)MathF.Round(rect.X) <= 0 && (int)MathF.Round(rect.Y) <= 0
                && (int)MathF.Round(rect.X + rect.Width) >= width && (int)MathF.Round(rect.Y + rect.Height) >= height) return true;
        }

        return false;
    }

    // How a camera sees through its viewport's rectangle rect (not empty): the aspect, the image's size in pixels,
    // and its full-size view with the lens's whole-pixel slide.
    private static (float Aspect, int W, int H, SceneView View) CameraView(EngineCamera camera, UIRect rect)
    {
        float aspect = rect.Width / rect.Height;
        int w = Math.Max(1, (int)MathF.Round(rect.Width)), h = Math.Max(1, (int)MathF.Round(rect.Height));
        var shift = SceneSpace.PixelShift(camera, w, h);
        return (aspect, w, h, new SceneView(ViewFrustum.For(camera, aspect), SceneSpace.Projection(camera, aspect, h, shift), camera.CullingMask, null, shift));
    }

    private void DrawCamera(Scene scene, EngineCamera camera, LogicalViewport viewport, int renderHeight)
    {
        var rect = CameraRect(camera, viewport);
        if (rect.IsEmpty) return;
        var (aspect, w, h, view) = CameraView(camera, rect);

        ImageEffectChain.Collect(camera, _effects);
        if (_effects.Count == 0)
        {
            SetScreenViewport(rect, renderHeight);
            Clear(camera.ClearColor);
            DrawScene(scene, view);
            return;
        }

        // A smaller image keeps the viewport's aspect: the last pass stretches it over the viewport.
        float scale = ImageScale(camera, view, aspect, w, h);
        int sw = w, sh = h;
        if (scale < 1f)
        {
            sw = Math.Max(1, (int)MathF.Round(w * scale));
            sh = Math.Max(1, (int)MathF.Round(h * scale));
            var shift = SceneSpace.PixelShift(camera, sw, sh);
            view = view with { Projection = SceneSpace.Projection(camera, aspect, sh, shift), Shift = shift };
        }

        DrawCameraThroughEffects(scene, camera, view, rect, renderHeight, sw, sh);
    }

    // The scene is drawn into an image of sw × sh, the viewport's size unless a travelling view is drawn smaller;
    // then every effect but a last one that writes the screen works at that size.
    private void DrawCameraThroughEffects(Scene scene, EngineCamera camera, SceneView view, UIRect rect, int renderHeight, int sw, int sh)
    {
        int w = Math.Max(1, (int)MathF.Round(rect.Width)), h = Math.Max(1, (int)MathF.Round(rect.Height));
        int live = _graphics.LiveTemporaries;
        int renderWidth = Raylib.GetRenderWidth();
        bool direct = (int)MathF.Round(rect.X) == 0 && (int)MathF.Round(rect.Y) == 0 && w == renderWidth && h == renderHeight;
        if (_firstFrame && direct) WarmUpSmallerImage(scene, w, h);
        var source = _graphics.GetTemporary(sw, sh, 24);
        bool scissor = SuspendScissor();
        var layer = PrepareStaticLayer(scene, camera, view, rect.Width / rect.Height, sw, sh, w, h);
        var target = Targets.Get(source);
        Raylib.BeginTextureMode(target);
        if (layer is { } l) CompositeStaticLayer(l, target, view.Shift);
        else Clear(camera.ClearColor);
        DrawScene(scene, view, collected: true);
        Raylib.EndTextureMode();
        source.MarkDrawn();
        GpuProfile.Mark("camera image");

        // A camera that fills the window lets its last effect write to the screen; a letterboxed one is copied in.
        int lastEffect = _effects.Count - 1;
        source = ImageEffectChain.Run(scene, _graphics, _effects, source, i => direct && i == lastEffect ? Targets.Screen(w, h) : _graphics.GetTemporary(sw, sh, 24));

        GpuProfile.Mark("image effects");
        ResumeScissor(scissor);
        SetScreenViewport(rect, renderHeight);
        if (!Targets.IsScreen(source))
        {
            Rlgl.Viewport(0, 0, renderWidth, renderHeight);
            var copy = Programs.CopyProgram.Main;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(copy.Shader);
            var gpu = Targets.Get(source).Texture;
            Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, -gpu.Height), new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, Color.White);
            Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            if (source.IsTemporary) _graphics.ReleaseTemporary(source);
        }

        ImageEffectChain.WarnOnLeak(scene.Runtime.Log, camera, live, _graphics.LiveTemporaries);
    }
}
