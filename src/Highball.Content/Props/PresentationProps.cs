using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Content.Liquids;
using Highball.Content.Meshes;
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

        var sparkle = Sparkle(scene, pourInto.Transform.Parent);

        var (spoon, ice) = Spoon(scene, glass, rimHeight);
        var beaker = Beaker(scene, glass, rimHeight, pourInto);

        // In front of the glass and to its left, near enough that the end view holds all of it.
        var orange = PropKit.Solid(scene, "orange", PropMeshes.Orange(0.18f, Color.White), new Color(0.98f, 0.55f, 0.12f), null, glass + new Vector3(-0.3f, 0.18f, -0.6f));
        orange.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat("_Glossiness", 0.55f);
        PropKit.Solid(scene, "Stem", MeshBuilder.Cylinder(0.012f, 0.03f, 8), new Color(0.42f, 0.36f, 0.18f), orange.Transform, new Vector3(0f, 0.18f, 0f));
        PropKit.Solid(scene, "Leaf", PropMeshes.Leaf(0.13f, 0.055f, Color.White), new Color(0.3f, 0.65f, 0.25f), orange.Transform, new Vector3(0.06f, 0.195f, 0f), new Vector3(0f, -20f, 18f));
        var pop = new AnimationClip("Pop", 1f)
            .Scale("", Ease.InOut, (0f, Vector3.Zero), (0.5f, new Vector3(1.15f)), (1f, Vector3.One))
            .Rotation("", Ease.InOut, (0f, new Vector3(0f, -90f, 0f)), (1f, Vector3.Zero));
        PropKit.ToolController(orange, pop);
        orange.SetActive(false);

        return new Parts(display, endPose, sparkle, spoon, ice, beaker, orange);
    }

    /// <summary>
    /// <c>moto_finish</c>: gold and white star glints round the glass's upper half that twinkle and circle it. They
    /// ride on the glass, so from the end glide on they stay with it through the pour to the end of the run; each
    /// glint is three crossed stars, which read as a star from any side, and glows (bloom picks it up).
    /// </summary>
    private static GameObject Sparkle(Scene scene, Transform? glass)
    {
        var sparkle = PropKit.Node(scene, "moto_finish", glass, Vector3.Zero);
        const int count = 7;
        const float period = 1.6f, turn = 8f;
        var twinkle = new AnimationClip("Twinkle", turn, loop: true)
            .Rotation("", (0f, Vector3.Zero), (turn / 2f, new Vector3(0f, 180f, 0f)), (turn, new Vector3(0f, 360f, 0f)));
        ReadOnlySpan<float> pulse = [0.25f, 0.9f, 1.25f, 0.7f];
        for (int k = 0; k < count; k++)
        {
            float a = k * MathF.Tau / count;
            float height = 0.55f + 0.9f * ((k * 3) % count) / (count - 1f);
            var gold = k % 3 == 0 ? new Color(1f, 1f, 0.95f) : new Color(1f, 0.86f, 0.4f);
            var flat = PropMeshes.Star(0.16f + 0.04f * (k % 2), Color.White);
            var mesh = PropMeshes.Combine("Glint", Color.White, (flat, Matrix4x4.Identity),
                (flat, Matrix4x4.CreateRotationY(MathF.PI / 3f)), (flat, Matrix4x4.CreateRotationY(-MathF.PI / 3f)));
            var glint = PropKit.Solid(scene, $"Glint{k}", mesh, gold, sparkle.Transform,
                new Vector3(MathF.Cos(a) * 0.5f, height, MathF.Sin(a) * 0.5f), new Vector3(0f, 0f, 15f * k));
            glint.GetComponent<MeshRenderer>()!.SharedMaterial!.SetColor("_EmissionColor", gold * 0.9f);
            var keys = new (float, Vector3)[(int)(turn / period * 4) + 1];
            for (int m = 0; m < keys.Length; m++) keys[m] = (m * period / 4f, new Vector3(pulse[(m + k) % pulse.Length]));
            twinkle.Scale(glint.Name, Ease.InOut, keys);
        }

        sparkle.AddComponent<AnimatorController>().AddState(twinkle.Name, twinkle);
        sparkle.SetActive(false);
        return sparkle;
    }

    /// <summary>The spoon comes in over the glass and tips at a quarter of its clip, when the director lets go of its contents.</summary>
    private static (GameObject Spoon, GameObject[] Ice) Spoon(Scene scene, Vector3 glass, float rimHeight)
    {
        var parked = glass + new Vector3(-1.8f, rimHeight + 1.4f, 0f);
        var over = glass + new Vector3(-0.05f, rimHeight + 0.3f, 0f);
        var spoon = PropKit.Solid(scene, "Spoon", PropMeshes.Spoon(Color.White), new Color(0.8f, 0.8f, 0.84f), null, parked);

        var ice = new GameObject[IceCount];
        for (int k = 0; k < IceCount; k++)
        {
            // Rounded, see-through cubes with a glossy skin: ice, not boxes.
            ice[k] = PropKit.Solid(scene, $"Ice{k}", MeshBuilder.RoundedBox(new Vector3(0.1f, 0.1f, 0.1f), 0.028f, 3), new Color(0.82f, 0.93f, 1f, 0.55f), spoon.Transform,
                new Vector3(-0.1f + k * 0.1f, 0.07f, 0f), new Vector3(0f, k * 25f, 0f));
            var iceLook = ice[k].GetComponent<MeshRenderer>()!.SharedMaterial!;
            iceLook.SetFloat("_Glossiness", 0.95f);
            iceLook.SetFloat("_SpecularAmount", 1.6f);
            ice[k].AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        }

        var mint = PropKit.Solid(scene, "Mint", PropMeshes.Leaf(0.13f, 0.07f, Color.White), new Color(0.25f, 0.7f, 0.3f), spoon.Transform, new Vector3(0f, 0.14f, 0f), new Vector3(0f, 30f, 8f));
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
        var exit = new Vector3(2.6f, rimHeight + 1.4f, 0f);
        var body = PropKit.Solid(scene, "Beaker Body", PropMeshes.Beaker(0.16f, 0.42f, Color.White), new Color(0.8f, 0.9f, 0.95f, 0.42f), beaker.Transform, parked);
        body.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat("_Glossiness", 0.9f);
        // Its water sloshes as the beaker flies in and tips: the liquid surface wobbles with the motion.
        LiquidVolumeFactory.Create(scene, "Beaker Water", body, new Vector3(0f, -0.2f, 0f), 0.15f, 0.4f, LiquidMaterials.Water, 0.02f);
        // The stream leaves from the spout's tip.
        StreamFactory.BeakerPour(scene, body, PropMeshes.SpoutTip(0.16f, 0.42f), pourInto);

        float half = BeakerClipLength / 2f;
        var tipped = new Vector3(0f, 0f, 80f);
        var pour = new AnimationClip("Pour", BeakerClipLength)
            .Position("Beaker Body", Ease.InOut, (0f, parked), (1.0f, lip), (BeakerClipLength - 0.55f, lip), (BeakerClipLength, exit))
            .Rotation("Beaker Body", Ease.InOut, (0f, Vector3.Zero), (1.0f, Vector3.Zero), (half, tipped), (BeakerClipLength - 0.75f, tipped), (BeakerClipLength - 0.45f, Vector3.Zero))
            .Field("Beaker Body/BeakerStream", nameof(Sosp), nameof(Sosp.star), (0f, false), (half, true), (BeakerClipLength - 0.75f, false));
        PropKit.ToolController(beaker, pour);
        return beaker;
    }
}
