/*
 * Draws each visible emitter's particles as quads spanned by the view's right and up axes, last in
 * DrawScene's pass, whose blending, transforms and disabled depth writes they rely on; nothing
 * sorts them by distance.
 */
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
            // State changes wait for the first emitter that draws, so a pass without particles
            // costs no batch flush.
            if (!begun)
            {
                BeginParticles();
                begun = true;
            }

            foreach (ref readonly var p in emitter.Particles)
            {
                // Full alpha until the last quarter of life, then linear to zero: lifetime 2, age
                // 1.75 gives 0.25 / 0.5 = 0.5. A lifetime of zero or less skips the division and
                // never fades.
                float fade = p.Lifetime > 0f ? Math.Clamp((p.Lifetime - p.Age) / (0.25f * p.Lifetime), 0f, 1f) : 1f;
                Billboard(view, p.Position, p.Size, ToRaylib(p.Color with { A = p.Color.A * fade }));
            }
        }

        if (begun) EndParticles();
    }

    private void BeginParticles()
    {
        // Flushed first, since geometry still batched would otherwise be drawn with culling off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(Programs.ParticleProgram.Main.Shader);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    private static void Billboard(SceneView view, Vector3 position, float size, Color c)
    {
        float half = size * 0.5f;
        var r = view.Right * half;
        var u = view.Up * half;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(position - r - u, 0f, 0f);
        Corner(position + r - u, 1f, 0f);
        Corner(position + r + u, 1f, 1f);
        Corner(position - r + u, 0f, 1f);
        Rlgl.End();

        static void Corner(Vector3 v, float s, float t)
        {
            Rlgl.TexCoord2f(s, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    private static void EndParticles()
    {
        Raylib.EndShaderMode();
        // The quads must be submitted before culling returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
