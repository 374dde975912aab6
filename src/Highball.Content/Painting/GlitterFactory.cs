using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Particles;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;

namespace Highball.Content.Painting;

/// <summary>
/// The glitter stage's content: the glitter piece template "MeshBake/Particleshape" and the glitter tool (an
/// emitter that sprinkles colliding sparkles, with <see cref="TestParticle"/> on it). The emitter's burst and
/// rate are what bound the number of pieces that land.
/// </summary>
public static class GlitterFactory
{
    /// <summary>Edge of a glitter piece in metres.</summary>
    public const float PieceSize = 0.05f;

    /// <summary>The default colour of the pieces: warm gold.</summary>
    public static readonly Color Gold = new(1f, 0.84f, 0.35f);

    /// <summary>
    /// Registers "MeshBake/Particleshape" in the scene's resource store: a thin hexagonal flake with a bright,
    /// glossy, faintly glowing material (so that bloom catches it). Register before the glitter tool is created:
    /// <see cref="TestParticle"/> loads the template when it is created.
    /// </summary>
    public static void RegisterParticleShape(Scene scene, Color? color = null)
    {
        var c = color ?? Gold;
        scene.Resources.Register(TestParticle.TemplatePath, s =>
        {
            var template = s.CreateTemplate("Particleshape");
            template.AddComponent<MeshFilter>().Mesh = Flake();
            var material = new Material("Highball/Lit", "Glitter");
            material.SetColor("_Color", c);
            material.SetFloat("_Glossiness", 1f);
            material.SetFloat("_SpecularAmount", 2.5f);
            material.SetColor("_EmissionColor", c * 0.45f);
            template.AddComponent<MeshRenderer>().SharedMaterial = material;
            return template;
        });
    }

    /// <summary>
    /// A new glitter tool object at <paramref name="position"/>, spraying along <paramref name="direction"/> (world
    /// space); see <see cref="AddGlitterEmitter"/>.
    /// </summary>
    public static GameObject CreateGlitterTool(Scene scene, Vector3 position, Vector3 direction, Transform? parent = null, int burst = 60, float rate = 40f)
    {
        var go = scene.CreateObject("GlitterTool", parent);
        go.Transform.Position = position;
        go.Transform.Rotation = MathX.LookRotation(direction, Vector3.UnitY);
        AddGlitterEmitter(go, burst, rate);
        return go;
    }

    /// <summary>
    /// Makes <paramref name="tool"/> sprinkle glitter along its +z: one burst of <paramref name="burst"/> colliding
    /// sparkles when it plays, then <paramref name="rate"/> a second for three seconds, with <see cref="TestParticle"/>
    /// placing a piece where each lands on the glass or a decoration. Register the template first
    /// (<see cref="RegisterParticleShape"/>). With <paramref name="playOnAwake"/> false the emitter waits for
    /// <c>Play()</c> (when the glitter stage begins).
    /// </summary>
    public static ParticleEmitter AddGlitterEmitter(GameObject tool, int burst = 60, float rate = 40f, bool playOnAwake = true)
    {
        var emitter = tool.AddComponent<ParticleEmitter>();
        // The emitter starts playing when added, before its bursts are set: stop it and restart once configured.
        emitter.Stop();
        emitter.PlayOnAwake = playOnAwake;
        emitter.Shape = EmitterShape.Cone;
        emitter.ConeAngle = 14f;
        emitter.ShapeRadius = 0.05f;
        emitter.StartSpeed = new MinMaxFloat(2.2f, 3.2f);
        emitter.StartSize = new MinMaxFloat(0.025f, 0.045f);
        emitter.StartLifetime = new MinMaxFloat(1.2f, 1.8f);
        emitter.StartColor = new MinMaxColor(new Color(1f, 0.8f, 0.35f), new Color(1f, 0.95f, 0.85f));
        emitter.GravityModifier = 0.4f;
        emitter.RateOverTime = rate;
        emitter.Bursts = [new ParticleBurst(0f, burst)];
        emitter.Duration = 3f;
        emitter.Loop = false;
        emitter.MaxParticles = 400;
        emitter.Collision = true;
        emitter.LifetimeLoss = 1f;
        tool.AddComponent<TestParticle>();
        if (playOnAwake) emitter.Play();
        return emitter;
    }

    // A hexagonal flake in the xy plane, PieceSize across, with a face towards −z and one towards +z.
    private static Mesh Flake()
    {
        const int sides = 6;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        float r = PieceSize / 2f;
        foreach (float facing in new[] { -1f, 1f })
        {
            int center = vertices.Count;
            vertices.Add(new Vector3(0f, 0f, facing * 0.002f));
            normals.Add(new Vector3(0f, 0f, facing));
            for (int i = 0; i < sides; i++)
            {
                float a = i * MathF.Tau / sides;
                vertices.Add(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), facing * 0.002f));
                normals.Add(new Vector3(0f, 0f, facing));
            }

            for (int i = 0; i < sides; i++)
            {
                int a = center + 1 + i, b = center + 1 + (i + 1) % sides;
                // Front faces: cross(b − a, c − a) along the face's normal.
                if (facing > 0f) triangles.AddRange([center, a, b]);
                else triangles.AddRange([center, b, a]);
            }
        }

        var mesh = new Mesh("Particleshape");
        mesh.SetData(vertices.ToArray(), triangles.ToArray(), normals.ToArray());
        return mesh;
    }
}
