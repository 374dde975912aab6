using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.Scene;
using Highball.Content.Liquids;
using Highball.Game.Liquids;

namespace Highball.Content.Props;

/// <summary>
/// What the ending shows: the display target that the glass glides onto and turns on, the presentation pose,
/// the finish sparkle, the spoon with the ice and mint it lets go of, the beaker that pours, and the orange.
/// </summary>
public static class PresentationProps
{
    public const float SpoonClipLength = 2f;
    public const float BeakerClipLength = 3f;
    public const int IceCount = 3;

    public sealed record Parts(
        GameObject DisplayTarget, GameObject EndPose, GameObject Sparkle, GameObject Spoon, GameObject[] Ice,
        GameObject Beaker, GameObject Orange);

    /// <param name="pourInto">Where in the glass the beaker's stream aims (it rides with the glass).</param>
    public static Parts Build(Scene scene, Vector3 glass, float rimHeight, GameObject pourInto)
    {
        var display = PropKit.Node(scene, "LongGlass06Targer", null, glass + new Vector3(0f, 0.3f, -0.35f));
        var turn = new AnimationClip("Show", 4f, loop: true)
            .Rotation("", (0f, Vector3.Zero), (2f, new Vector3(0f, 180f, 0f)), (4f, new Vector3(0f, 360f, 0f)));
        PropKit.ToolController(display, turn);

        var endPose = PropKit.Node(scene, "endLongGlassTarger", null, glass);

        var sparkle = PropKit.Node(scene, "moto_finish", null, display.Transform.Position + new Vector3(0f, rimHeight + 0.25f, 0f));
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.PI / 3f;
            PropKit.Solid(scene, $"Star{k}", MeshBuilder.Box(new Vector3(0.07f, 0.07f, 0.07f)), new Color(1f, 0.9f, 0.35f), sparkle.Transform,
                new Vector3(MathF.Cos(a) * 0.45f, MathF.Sin(a) * 0.18f, 0f), new Vector3(45f, 0f, 45f));
        }

        var twinkle = new AnimationClip("Twinkle", 1.5f, loop: true)
            .Rotation("", (0f, Vector3.Zero), (1.5f, new Vector3(0f, 360f, 0f)))
            .Scale("", Ease.InOut, (0f, new Vector3(0.9f)), (0.75f, new Vector3(1.1f)), (1.5f, new Vector3(0.9f)));
        sparkle.AddComponent<AnimatorController>().AddState(twinkle.Name, twinkle);
        sparkle.SetActive(false);

        var (spoon, ice) = Spoon(scene, glass, rimHeight);
        var beaker = Beaker(scene, glass, rimHeight, pourInto);

        var orange = PropKit.Solid(scene, "orange", MeshBuilder.UvSphere(0.22f), new Color(0.98f, 0.55f, 0.12f), null, glass + new Vector3(-0.55f, 0.22f, -0.4f));
        PropKit.Solid(scene, "Leaf", MeshBuilder.Box(new Vector3(0.12f, 0.02f, 0.06f)), new Color(0.3f, 0.65f, 0.25f), orange.Transform, new Vector3(0.04f, 0.22f, 0f), new Vector3(0f, 0f, 20f));
        var pop = new AnimationClip("Pop", 1f)
            .Scale("", Ease.InOut, (0f, Vector3.Zero), (0.5f, new Vector3(1.15f)), (1f, Vector3.One))
            .Rotation("", Ease.InOut, (0f, new Vector3(0f, -90f, 0f)), (1f, Vector3.Zero));
        PropKit.ToolController(orange, pop);
        orange.SetActive(false);

        return new Parts(display, endPose, sparkle, spoon, ice, beaker, orange);
    }

    /// <summary>The spoon comes in over the glass and tips at a quarter of its clip, when the director lets go of its contents.</summary>
    private static (GameObject Spoon, GameObject[] Ice) Spoon(Scene scene, Vector3 glass, float rimHeight)
    {
        var parked = glass + new Vector3(-1.8f, rimHeight + 1.4f, 0f);
        var over = glass + new Vector3(-0.05f, rimHeight + 0.3f, 0f);
        var spoon = PropKit.Solid(scene, "Spoon", MeshBuilder.Box(new Vector3(0.36f, 0.03f, 0.22f)), new Color(0.8f, 0.8f, 0.84f), null, parked);

        var ice = new GameObject[IceCount];
        for (int k = 0; k < IceCount; k++)
        {
            ice[k] = PropKit.Solid(scene, $"Ice{k}", MeshBuilder.Box(new Vector3(0.1f, 0.1f, 0.1f)), new Color(0.85f, 0.95f, 1f, 0.75f), spoon.Transform,
                new Vector3(-0.1f + k * 0.1f, 0.07f, 0f), new Vector3(0f, k * 25f, 0f));
            ice[k].AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        }

        var mint = PropKit.Solid(scene, "Mint", MeshBuilder.Box(new Vector3(0.12f, 0.015f, 0.07f)), new Color(0.25f, 0.7f, 0.3f), spoon.Transform, new Vector3(0f, 0.14f, 0f));
        mint.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 0.015f, 0.07f);

        float release = 0.25f * SpoonClipLength;
        var tip = new AnimationClip("Tip", SpoonClipLength)
            .Position("", Ease.InOut, (0f, parked), (release - 0.15f, over), (1.3f, over), (SpoonClipLength, parked))
            .Rotation("", Ease.InOut, (0f, Vector3.Zero), (release - 0.15f, Vector3.Zero), (release, new Vector3(0f, 0f, -75f)), (1.2f, new Vector3(0f, 0f, -75f)), (1.5f, Vector3.Zero));
        PropKit.ToolController(spoon, tip);
        return (spoon, ice);
    }

    /// <summary>The beaker comes in, tips and pours a stream through the second half of its clip (the water rises then), and rights itself.</summary>
    private static GameObject Beaker(Scene scene, Vector3 glass, float rimHeight, GameObject pourInto)
    {
        var beaker = PropKit.Node(scene, "beaker", null, glass);
        var parked = new Vector3(1.9f, rimHeight + 0.4f, 0f);
        var lip = new Vector3(0.5f, rimHeight + 0.2f, 0f);
        var body = PropKit.Solid(scene, "Beaker Body", MeshBuilder.Cylinder(0.16f, 0.42f, 24), new Color(0.8f, 0.9f, 0.95f, 0.5f), beaker.Transform, parked);
        // Its water sloshes as the beaker flies in and tips: the liquid surface wobbles with the motion.
        LiquidVolumeFactory.Create(scene, "Beaker Water", body, new Vector3(0f, -0.2f, 0f), 0.15f, 0.4f, LiquidMaterials.Water, 0.02f);
        StreamFactory.BeakerPour(scene, body, new Vector3(-0.16f, 0.21f, 0f), pourInto);

        float half = BeakerClipLength / 2f;
        var tipped = new Vector3(0f, 0f, 80f);
        var pour = new AnimationClip("Pour", BeakerClipLength)
            .Position("Beaker Body", Ease.InOut, (0f, parked), (1.0f, lip), (BeakerClipLength - 0.2f, lip), (BeakerClipLength, lip + new Vector3(0.2f, 0f, 0f)))
            .Rotation("Beaker Body", Ease.InOut, (0f, Vector3.Zero), (1.0f, Vector3.Zero), (half, tipped), (BeakerClipLength - 0.3f, tipped), (BeakerClipLength, Vector3.Zero))
            .Field("Beaker Body/BeakerStream", nameof(Sosp), nameof(Sosp.star), (0f, false), (half, true), (BeakerClipLength - 0.3f, false));
        PropKit.ToolController(beaker, pour);
        return beaker;
    }
}
