using System.Numerics;
using Highball.Content.Endings;
using Highball.Content.Glass;
using Highball.Content.Guidance;
using Highball.Content.Painting;
using Highball.Content.Props;
using Highball.Content.Reporting;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;
using Highball.Game.Liquids;

namespace Highball.Content.Levels;

/// <summary>
/// The decorating levels: a table with the glass on its stand, the tools that fly in for each stage, the sink
/// five units to the left, the ending's spoon, beaker and orange, the paint panel and sticker strip, and the
/// director wired to all of it. One builder serves the full, three-bottle, one-bottle and failure runs.
/// </summary>
public static class DecoratingLevel
{
    /// <summary>Where the glass stands on the table.</summary>
    public static readonly Vector3 GlassSpot = new(0f, 0f, 0.6f);

    public static readonly DecoratingVariant Full = new(Mode: 0, OneBottle: false, ThreeBottles: false, PaintBottles: 5, StickerKinds: 6, LoadLevelNum: 1);
    public static readonly DecoratingVariant ThreeBottles = new(Mode: 0, OneBottle: false, ThreeBottles: true, PaintBottles: 3, StickerKinds: 4, LoadLevelNum: 2);
    public static readonly DecoratingVariant OneBottle = new(Mode: 0, OneBottle: true, ThreeBottles: false, PaintBottles: 1, StickerKinds: 2, LoadLevelNum: 0);
    public static readonly DecoratingVariant Failure = new(Mode: 2, OneBottle: false, ThreeBottles: false, PaintBottles: 3, StickerKinds: 4, LoadLevelNum: 0);

    public static Action<Scene> Builder(DecoratingVariant variant) => scene => Build(scene, variant);

    public static void Build(Scene scene, DecoratingVariant variant)
    {
        scene.AmbientLight = new Color(0.36f, 0.36f, 0.42f);
        EffectTipTemplate.Register(scene);

        var sun = PropKit.Node(scene, "Sun", null, new Vector3(0f, 5f, -3f), new Vector3(50f, -30f, 0f));
        sun.AddComponent<Light>().Intensity = 1.1f;
        var fill = PropKit.Node(scene, "Fill Light", null, new Vector3(-2f, 3f, -2f), new Vector3(30f, 60f, 0f));
        var fillLight = fill.AddComponent<Light>();
        fillLight.Intensity = 0.35f;
        fillLight.Color = new Color(0.8f, 0.85f, 1f);

        var rig = CameraRig.Build(scene);
        // Highlights on the glass, the paint and the glitter glow softly; two blur levels keep the frame rate.
        EffectsFactory.AddBloom(scene.MainCamera!, luminanceThreshold: 0.97f, prefilterRadius: 5f);
        rig.Transform.GetChild(0).GameObject.AddComponent<MainCameraCatch>();

        PropKit.StaticBox(scene, "Floor", new Vector3(30f, 0.2f, 30f), new Color(0.55f, 0.5f, 0.46f), null, new Vector3(-2.5f, -0.95f, 1f));
        // A muted teal behind the warm table: clear glass and white enamel both need a mid-tone to stand out from.
        var wall = PropKit.StaticBox(scene, "Back Wall", new Vector3(16f, 6f, 0.2f), new Color(0.44f, 0.62f, 0.68f), null, new Vector3(-2.5f, 1.6f, 2.6f));
        RoomLooks.Wallpaper(wall, 16f);
        var table = PropKit.StaticBox(scene, "table", new Vector3(3.6f, 0.12f, 2.6f), new Color(0.66f, 0.47f, 0.32f), null, GlassSpot + new Vector3(0f, -0.06f, 0f));
        RoomLooks.WoodGrain(table);
        var stand = PropKit.Solid(scene, "Glass Stand", MeshBuilder.Cylinder(0.45f, 0.02f, 48), new Color(0.2f, 0.42f, 0.7f), null, GlassSpot + new Vector3(0f, 0.0f, 0f));
        RoomLooks.ContactShadow(scene, stand.Transform, new Vector3(0.05f, 0.002f, 0.08f), 0.75f, 0.45f);

        var glass = GlassFactory.Create(scene, new Vector3(0f, 0.02f, 0f), stand.Transform);
        var pourInto = PropKit.Node(scene, "CubeTO", glass.Transform, new Vector3(0f, 0.9f, 0f));
        var presentation = PresentationProps.Build(scene, GlassSpot, GlassWater.RimHeight, pourInto);
        // The steel spoon shows a live reflection of the table, the glass and the props around it.
        EffectsFactory.AddMirror(presentation.Spoon, reflectivity: 0.7f);
        // The glass glides and turns at the end; a moving triangle-mesh collider costs per triangle, so it collides
        // through a coarser lathe of the same profile and UV layout (facets within 2 mm of the drawn surface).
        glass.GetComponent<MeshCollider>()!.Mesh = GlassFactory.CreateMesh(32);
        GlassWater.Attach(scene, glass, presentation.Ice);

        // Far enough to the right that the lying stick's end clears the glass's stand.
        var tablePose = (Position: GlassSpot + new Vector3(1.3f, 0.05f, -0.5f), Euler: new Vector3(0f, 20f, 90f));
        var stick = WoodenStick.Build(scene, GlassSpot + new Vector3(0.08f, 0.95f, 0f), tablePose);
        // Its tip carries the paint it stirs (the tap rinses it off), and spray that reaches it stays on it.
        WoodenStick.MakePaintable(stick, SprayBottleFactory.Colors[1]);
        // Stirring, the stick's tip presses its stamp into the glass's relief and strokes colour along the wall; the
        // brush starts just outside the stick so its ray does not meet the stick itself.
        ToolBrushes.AddStickBrush(stick, new Vector3(0f, -0.35f, WoodenStick.Radius + 0.005f), Quaternion.Identity, SprayBottleFactory.Colors[1]);
        var tableCube = PropKit.Node(scene, "tableCube", null, tablePose.Position, tablePose.Euler);
        var (sink, tap) = SinkCorner.Build(scene, GlassSpot);

        // The spray run needs two bottles even where the panel offers one.
        var bottles = new GameObject[Math.Max(variant.PaintBottles, 2)];
        var paint = new (GameObject, Color)[variant.PaintBottles];
        for (int k = 0; k < bottles.Length; k++)
        {
            var colour = SprayBottleFactory.Colors[k % SprayBottleFactory.Colors.Length];
            // Spread over ±38° so that the outer bottles stay inside the portrait frame while they spray.
            float angle = bottles.Length == 1 ? 0f : -38f + 76f * k / (bottles.Length - 1);
            // The lowest bottle hangs high enough that the paint panel does not hide it while it sprays.
            float height = 0.62f + 0.6f * k / Math.Max(1, bottles.Length - 1);
            bottles[k] = SprayBottle(scene, $"SprayBottleTarger{k}", colour, angle, height);
            if (k < paint.Length) paint[k] = (bottles[k], colour);
        }

        var fifth = SprayBottle(scene, "SprayBottleTarger5", new Color(0.95f, 0.97f, 1f, 1f), 15f, 0.9f);
        var cleaner = CleanerProp.Build(scene, GlassSpot, GlassWater.RimHeight, GlassWater.BaseTop);
        // The ring wipes a narrow clean track: the clear glass's own faint tint and alpha, so where it passes over
        // paint it leaves a polished line instead of an opaque pale stripe.
        ToolBrushes.AddCleanerBrush(cleaner.Transform.Find(CleanerProp.BrushPath)!.GameObject, new Color(0.8f, 0.92f, 1f, 0.12f),
            new Vector3(0f, 0f, -0.42f), Quaternion.Identity, radius: 7f);
        var glitter = GlitterHolder.Build(scene, GlassSpot, GlassWater.RimHeight);

        var ui = DecoratingUI.Build(scene, paint, variant.StickerKinds);

        var director = scene.CreateObject("GlobalManager");
        var gm = director.AddComponent<GlobalManager>();
        director.AddComponent<DirectorRunReport>();
        gm.Mode = variant.Mode;
        gm.OneBottle = variant.OneBottle;
        gm.ThreeBottles = variant.ThreeBottles;
        gm.LoadLevelNum = variant.LoadLevelNum;
        gm.endWaiting = variant.EndWaiting;
        gm.FFTDADIReady = true;
        gm.woodenStick01 = stick;
        gm.LongGlass06 = glass;
        gm.LongGlass06CleanerNormal2 = CleanerPatterns.Normal2();
        gm.LongGlass06CleanerLerp2 = CleanerPatterns.Lerp2();
        gm.LongGlass06CleanerNormalD = CleanerPatterns.NormalD();
        gm.LongGlass06CleanerLerpD = CleanerPatterns.LerpD();
        gm.LongGlass06Targer = presentation.DisplayTarget;
        gm.moto_finish = presentation.Sparkle;
        gm.MainCameraTarger = rig;
        gm.mainCamera = rig.Transform.GetChild(0).GameObject;
        gm.SprayBottleTargers = bottles;
        gm.FFTDADI = ui.Strip.GameObject;
        gm.Paint_selection_panel = ui.Panel.GameObject;
        gm.Cleaner = cleaner;
        gm.SprayBottleTarger5 = fifth;
        gm.glitterTarger7 = glitter;
        gm.tableCube = tableCube;
        gm.sink = sink;
        gm.prop_003 = tap;
        gm.endLongGlassTarger = presentation.EndPose;
        gm.Spoon = presentation.Spoon;
        gm.orange = presentation.Orange;
        gm.beaker = presentation.Beaker;
        gm.mf2 = ui.Finish;
        gm.CR = ui.Failure;
        gm.table = table;
        // The finish sparkle is not among them: it rides on the glass and glitters on to the end of the run.
        gm.NeedToEmptyItems = [stick, cleaner, glitter, fifth, tap, .. bottles];
        HintOverlay.Attach(ui.Root, gm, ui.Panel, ui.Strip);
        EndPanel.Attach(ui.Root, gm, scene.BuildIndex, GameLevels.FullIndex);
    }

    /// <summary>A spray bottle whose nozzle stands in front of the glass at <paramref name="angle"/> degrees round it.</summary>
    private static GameObject SprayBottle(Scene scene, string name, Color colour, float angle, float height)
    {
        float a = angle * MathF.PI / 180f;
        var nozzle = GlassSpot + new Vector3(0.8f * MathF.Sin(a), height, -0.8f * MathF.Cos(a));
        return SprayBottleFactory.Create(scene, name, colour, nozzle, GlassSpot + new Vector3(0f, height + 0.1f, 0f));
    }
}
