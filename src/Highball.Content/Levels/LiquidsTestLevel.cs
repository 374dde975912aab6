using System.Numerics;
using Highball.Content.Liquids;
using Highball.Content.Meshes;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;
using Highball.Game.Liquids;

namespace Highball.Content.Levels;

/// <summary>
/// A looping stage for the liquids: every eight seconds a beaker tips and pours a stream into the tall glass,
/// whose water rises, while the beaker's own water sloshes; then a spoon over the glass lets go of a spoonful of
/// fluid that turns red where it touches the glass.
/// </summary>
public static class LiquidsTestLevel
{
    public const float LoopSeconds = 8f;

    /// <summary>The colour the spoonful takes on contact.</summary>
    public static readonly Color StainColor = new(0.85f, 0.12f, 0.18f, 1f);

    /// <summary>The spoonful's colour before it touches anything.</summary>
    public static readonly Color NoStainColor = new(0.95f, 0.95f, 0.85f, 0.9f);

    public static void Build(Scene scene)
    {
        scene.AmbientLight = new Color(0.32f, 0.33f, 0.38f);
        StageCamera.Add(scene, new Vector3(0f, 2.1f, -3.6f), new Vector3(0f, 1.0f, 1f), new Color(0.80f, 0.84f, 0.90f, 1f));

        var stage = scene.CreateObject("Stage");
        var table = Solid(scene, "table", stage, ShapeMeshes.Box(new Vector3(4f, 0.12f, 4f), new Color(0.62f, 0.44f, 0.30f)), new Vector3(0f, -0.06f, 1f));
        table.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.12f, 4f);

        var glass = Solid(scene, "LongGlass06", stage, ShapeMeshes.Lathe(ShowcaseLevel.GlassProfile, new Color(0.72f, 0.86f, 0.95f), 48, "Glass"), new Vector3(0f, 0f, 1f));
        // Clear glass, so the water rising in it shows.
        glass.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Highball/PaintableGlass", "Glass");
        glass.AddComponent<MeshCollider>();
        // The stream's small, fast nodes can pass through a thin triangle floor within one step; a solid block
        // in the glass's foot stops them.
        var foot = scene.CreateObject("LongGlass06Foot", glass.Transform);
        foot.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        foot.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.12f, 0.4f);

        // The stage runs without the step machine: the director only holds the lists the liquids fill, and the
        // stream is handed it directly.
        var director = scene.CreateObject("GlobalManager").AddComponent<GlobalManager>();
        director.LongGlass06 = glass;
        director.table = table;
        director.Enabled = false;

        var target = scene.CreateObject("CubeTO", glass.Transform);
        target.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);

        var beaker = Solid(scene, "Beaker", stage,
            ShapeMeshes.Lathe([new(0f, 0f), new(0.22f, 0f), new(0.22f, 0.45f), new(0.2f, 0.45f), new(0.2f, 0.02f), new(0f, 0.02f)], new Color(0.85f, 0.9f, 0.95f), 32, "Beaker"),
            new Vector3(0.75f, 1.75f, 1f));
        beaker.Transform.LocalRotation = MathX.Euler(0f, 0f, 55f);
        beaker.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Highball/PaintableGlass", "Beaker");
        StreamFactory.BeakerPour(scene, beaker, new Vector3(-0.22f, 0.45f, 0f), target).globalManager = director;
        LiquidVolumeFactory.BeakerWater(scene, beaker);
        LiquidVolumeFactory.GlassWater(scene, glass);

        var spoon = Solid(scene, "Spoon", stage, ShapeMeshes.Box(new Vector3(0.5f, 0.02f, 0.06f), new Color(0.75f, 0.75f, 0.78f)), new Vector3(-0.2f, 2.0f, 1f));
        var spoonful = StainedFluidFactory.SpoonContents(scene, spoon, new Vector3(0.2f, 0.1f, 0f), NoStainColor, StainColor, 0.08f);
        spoonful.emitter!.Lifetime = LoopSeconds - 1f;

        var clip = new AnimationClip("LiquidsLoop", LoopSeconds, loop: true)
            // The beaker tips to pour and back (its water sloshes), pouring while tipped.
            .Rotation("Beaker", (0f, new Vector3(0f, 0f, 20f)), (0.5f, new Vector3(0f, 0f, 55f)), (3.2f, new Vector3(0f, 0f, 55f)), (3.8f, new Vector3(0f, 0f, 20f)))
            .Field("Beaker/BeakerStream", nameof(Sosp), nameof(Sosp.star), (0f, false), (0.5f, true), (3.2f, false))
            .Field("LongGlass06/GlassWater", nameof(Wobble), nameof(Wobble.fillAmount), (0f, 0f), (3.5f, 0.5f), (LoopSeconds - 0.5f, 0.5f), (LoopSeconds, 0f))
            .Active("Spoon/SpoonContents", (0f, false), (3.5f, true));
        stage.AddComponent<AnimatorController>().AddState("Loop", clip);
    }

    private static GameObject Solid(Scene scene, string name, GameObject parent, Mesh mesh, Vector3 position)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Highball/Lit", name);
        return go;
    }
}
