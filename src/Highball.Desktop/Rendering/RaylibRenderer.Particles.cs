using System.Numerics;
using Highball.Engine.Particles;
using Raylib_cs;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    // Soft round billboards facing the view, in engine space (the view carries the mirror into raylib's space).
    private void DrawParticles(Scene scene, SceneView view)
    {
        bool begun = false;
        foreach (var emitter in scene.FindAll<ParticleEmitter>())
        {
            if (!emitter.IsActiveAndEnabled || emitter.ParticleCount == 0 || !Visible(emitter.GameObject, view.CullingMask)) continue;
            if (!begun)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Raylib.BeginShaderMode(Programs.ParticleProgram.Main.Shader);
                Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                begun = true;
            }

            foreach (ref readonly var p in emitter.Particles)
            {
                float half = p.Size * 0.5f;
                var r = view.Right * half;
                var u = view.Up * half;
                float fade = p.Lifetime > 0f ? Math.Clamp((p.Lifetime - p.Age) / (0.25f * p.Lifetime), 0f, 1f) : 1f;
                var c = ToRaylib(p.Color with { A = p.Color.A * fade });
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(p.Position - r - u, 0f, 0f);
                Corner(p.Position + r - u, 1f, 0f);
                Corner(p.Position + r + u, 1f, 1f);
                Corner(p.Position - r + u, 0f, 1f);
                Rlgl.End();
            }
        }

        if (begun)
        {
            Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        static void Corner(Vector3 v, float s, float t)
        {
            Rlgl.TexCoord2f(s, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }
}
