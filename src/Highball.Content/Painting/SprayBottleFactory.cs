using System.Numerics;
using Highball.Content.Meshes;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Particles;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;

namespace Highball.Content.Painting;

/// <summary>
/// Spray bottles: a holder placed at the spray pose and turned towards the glass, whose switched-off animation
/// controller flies its first child (the bottle) in, sprays for a while and flies it out. The bottle is made of
/// mesh parts (body, shoulder, cap, nozzle) and a "Spray" child whose emitter's particles hit the glass and paint it.
/// Distances are metres.
/// </summary>
public static class SprayBottleFactory
{
    public const string SprayState = "Spray";
    public const string FailureState = "SprayFailure";
    public const string FailureParameter = "Failure";

    /// <summary>Seconds: fly in, spray, fly out.</summary>
    public const float ClipLength = 3.4f;

    public const float SprayOn = 0.7f;
    public const float SprayOff = 2.6f;

    /// <summary>Splat radius in pixels of the glass's colour texture.</summary>
    public const float SplatRadius = 9f;

    /// <summary>Five distinct bottle colours: coral, sunflower, mint, sky, lilac.</summary>
    public static readonly Color[] Colors =
    [
        new(0.96f, 0.42f, 0.38f, 1f), new(0.99f, 0.80f, 0.25f, 1f), new(0.33f, 0.80f, 0.60f, 1f),
        new(0.33f, 0.60f, 0.95f, 1f), new(0.70f, 0.48f, 0.90f, 1f),
    ];

    // Nozzle tip in the bottle's frame: the holder's origin is the nozzle in the spray pose.
    private static readonly Vector3 NozzleTip = new(0f, 0.56f, 0.07f);

    /// <summary>
    /// A spray bottle of <paramref name="color"/> whose nozzle sprays from <paramref name="position"/> towards
    /// <paramref name="target"/> (world points). The holder's controller is off until the scene switches it on.
    /// </summary>
    public static GameObject Create(Scene scene, string name, Color color, Vector3 position, Vector3 target, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var holder = scene.CreateObject(name, parent);
        holder.Transform.Position = position;
        var aim = target - position;
        holder.Transform.Rotation = MathX.LookRotation(aim == Vector3.Zero ? Vector3.UnitZ : aim, Vector3.UnitY);

        var bottle = scene.CreateObject("Bottle", holder.Transform);
        var rest = -NozzleTip;
        var away = rest + new Vector3(0f, 3f, -0.6f);
        bottle.Transform.LocalPosition = away;

        var dark = new Color(color.R * 0.7f, color.G * 0.7f, color.B * 0.7f, 1f);
        // A flat-sided bottle: lying on its side after a fall it rests instead of rolling on.
        // Moulded plastic: rounded edges, so the body and shoulder catch soft highlights instead of reading as crates.
        Part(scene, bottle, "Body", Tinted(MeshBuilder.RoundedBox(new Vector3(0.18f, 0.36f, 0.12f), 0.035f, 4, "SprayBody"), color), new Vector3(0f, 0.18f, 0f));
        Part(scene, bottle, "Shoulder", Tinted(MeshBuilder.RoundedBox(new Vector3(0.13f, 0.09f, 0.09f), 0.025f, 3, "SprayShoulder"), dark), new Vector3(0f, 0.405f, 0f));
        Part(scene, bottle, "Cap", ShapeMeshes.Lathe(CapProfile, new Color(0.96f, 0.96f, 0.94f, 1f), 32, "SprayCap"), new Vector3(0f, 0.45f, 0f));
        Part(scene, bottle, "Nozzle", ShapeMeshes.Box(new Vector3(0.05f, 0.05f, 0.1f), new Color(0.18f, 0.18f, 0.2f, 1f), "SprayNozzle"), new Vector3(0f, NozzleTip.Y, 0.03f));

        var spray = scene.CreateObject("Spray", bottle.Transform);
        spray.Transform.LocalPosition = NozzleTip;
        var emitter = spray.AddComponent<ParticleEmitter>();
        emitter.Shape = EmitterShape.Cone;
        emitter.ConeAngle = 9f;
        emitter.ShapeRadius = 0.01f;
        emitter.RateOverTime = 110f;
        emitter.StartSpeed = MinMaxFloat.Range(3.5f, 4.5f);
        emitter.StartLifetime = 1.2f;
        emitter.StartSize = MinMaxFloat.Range(0.025f, 0.04f);
        emitter.StartColor = color;
        emitter.GravityModifier = 0.05f;
        emitter.Collision = true;
        emitter.LifetimeLoss = 1f;
        var paint = spray.AddComponent<SprayPaint>();
        paint.color = color;
        paint.textureR = SplatRadius;
        paint.PaintTextureName = "_MainTex";
        spray.SetActive(false);

        var controller = holder.AddComponent<AnimatorController>();
        controller.AddBool(FailureParameter);
        controller.AddState(SprayState, SprayClip(rest, away, SprayOn, SprayOff));
        controller.AddState(FailureState, SprayClip(rest, away, SprayOn, SprayOn + 0.35f));
        controller.AddTransition(SprayState, FailureState, t => t.When(FailureParameter));
        controller.Enabled = false;
        return holder;
    }

    // Fly in with a settle, sweep the nozzle a little while spraying so the paint spreads, fly out to the side.
    private static AnimationClip SprayClip(Vector3 rest, Vector3 away, float sprayOn, float sprayOff)
    {
        var exit = rest + new Vector3(0.4f, 3.2f, -0.6f);
        return new AnimationClip("SprayBottle", ClipLength)
            .Position("Bottle", Ease.InOut, (0f, away), (0.6f, rest), (2.8f, rest), (ClipLength, exit))
            .Rotation("Bottle", Ease.InOut,
                (0f, new Vector3(0f, 0f, 0f)), (0.6f, new Vector3(0f, 0f, 0f)), (1.1f, new Vector3(-5f, -14f, 0f)),
                (1.7f, new Vector3(6f, 12f, 0f)), (2.3f, new Vector3(-3f, -6f, 0f)), (2.8f, Vector3.Zero), (ClipLength, new Vector3(0f, 30f, 0f)))
            .Active("Bottle/Spray", (0f, false), (sprayOn, true), (sprayOff, false));
    }

    private static readonly Vector2[] CapProfile =
    [
        new(0f, 0f), new(0.04f, 0f), new(0.04f, 0.14f), new(0.03f, 0.15f), new(0f, 0.15f),
    ];

    private static Mesh Tinted(Mesh mesh, Color color)
    {
        mesh.Colors = Enumerable.Repeat(color, mesh.VertexCount).ToArray();
        return mesh;
    }

    private static void Part(Scene scene, GameObject bottle, string name, Mesh mesh, Vector3 localPosition)
    {
        var part = scene.CreateObject(name, bottle.Transform);
        part.Transform.LocalPosition = localPosition;
        part.AddComponent<MeshFilter>().Mesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = PlasticMaterial();
    }

    // Vertex colours carry each part's colour, so the material itself stays white.
    private static Material PlasticMaterial()
    {
        var m = new Material("Highball/Lit", "SprayPlastic");
        m.SetColor("_Color", Color.White);
        m.SetFloat("_Glossiness", 0.7f);
        return m;
    }
}
