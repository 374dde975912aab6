using System.Numerics;
using Highball.Engine.Rendering;
using Highball.Engine.Scene;
using Highball.Engine.UI;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    private void RenderCubemaps(Engine.Scene.Scene scene)
    {
        foreach (var (camera, cubemap, faces) in _graphics.CubeRequests)
        {
            if (camera.IsDestroyPending || camera.GameObject is null) continue;
            var gpu = Targets.Get(cubemap);
            int face = gpu.NextFace;
            while ((faces & (CubemapFace)(1 << face)) == 0) face = (face + 1) % 6;
            gpu.NextFace = (face + 1) % 6;

            bool scissor = SuspendScissor();
            Raylib.BeginTextureMode(gpu.Face(face));
            Clear(camera.ClearColor);
            var (forward, up) = SceneSpace.CubeFace(face);
            var view = new SceneView(camera.Transform.Position, forward, up, Vector3.Normalize(Vector3.Cross(up, forward)),
                SceneSpace.CubeFaceProjection(camera), camera.CullingMask, cubemap);
            DrawScene(scene, view);
            Raylib.EndTextureMode();
            ResumeScissor(scissor);
            cubemap.MarkRendered((CubemapFace)(1 << face));
            _graphics.CubemapFacesLastFrame++;
        }

        _graphics.ClearCubeRequests();
    }

    private void DrawCamera(Engine.Scene.Scene scene, EngineCamera camera, LogicalViewport viewport, int renderHeight)
    {
        var box = viewport.WindowRect;
        var vp = camera.Viewport;
        var rect = new UIRect(box.X + vp.X * box.Width, box.Y + (1f - vp.Y - vp.Height) * box.Height, vp.Width * box.Width, vp.Height * box.Height);
        if (rect.IsEmpty) return;
        float aspect = rect.Width / rect.Height;
        var t = camera.Transform;
        var view = new SceneView(t.Position, t.Forward, t.Up, t.Right, SceneSpace.Projection(camera, aspect), camera.CullingMask, null);

        _effects.Clear();
        foreach (var e in camera.GameObject.GetComponents<IImageEffect>())
        {
            if (e is not Behaviour b || b.IsActiveAndEnabled) _effects.Add(e);
        }

        if (_effects.Count == 0)
        {
            SetScreenViewport(rect, renderHeight);
            Clear(camera.ClearColor);
            DrawScene(scene, view);
            return;
        }

        DrawCameraThroughEffects(scene, camera, view, rect, renderHeight);
    }

    private void DrawCameraThroughEffects(Engine.Scene.Scene scene, EngineCamera camera, SceneView view, UIRect rect, int renderHeight)
    {
        int w = Math.Max(1, (int)MathF.Round(rect.Width)), h = Math.Max(1, (int)MathF.Round(rect.Height));
        int live = _graphics.LiveTemporaries;
        var source = _graphics.GetTemporary(w, h, 24);
        bool scissor = SuspendScissor();
        Raylib.BeginTextureMode(Targets.Get(source));
        Clear(camera.ClearColor);
        DrawScene(scene, view);
        Raylib.EndTextureMode();
        source.MarkDrawn();
        GpuProfile.Mark("camera image");

        // A camera that fills the window lets its last effect write to the screen; a letterboxed one is copied in.
        int renderWidth = Raylib.GetRenderWidth();
        bool direct = (int)MathF.Round(rect.X) == 0 && (int)MathF.Round(rect.Y) == 0 && w == renderWidth && h == renderHeight;
        for (int i = 0; i < _effects.Count; i++)
        {
            var effect = _effects[i];
            var destination = direct && i == _effects.Count - 1 ? Targets.Screen(w, h) : _graphics.GetTemporary(w, h, 24);
            var src = source;
            scene.Invoke((Component)effect, nameof(IImageEffect.OnRenderImage), () => effect.OnRenderImage(src, destination));
            if (source.IsTemporary) _graphics.ReleaseTemporary(source);
            source = destination;
        }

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

        if (_graphics.LiveTemporaries != live)
        {
            Warn($"temporaries:{camera.Name}", $"Image effects on '{camera.Name}' kept {_graphics.LiveTemporaries - live} temporary render textures past the frame.");
        }
    }
}
