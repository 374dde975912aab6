using System.Numerics;
using Highball.Content.Props;
using Highball.Content.Reporting;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.Scene;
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
        rig.Transform.GetChild(0).GameObject.AddComponent<MainCameraCatch>();

        PropKit.StaticBox(scene, "Floor", new Vector3(30f, 0.2f, 30f), new Color(0.55f, 0.5f, 0.46f), null, new Vector3(-2.5f, -0.95f, 1f));
        PropKit.StaticBox(scene, "Back Wall", new Vector3(16f, 6f, 0.2f), new Color(0.9f, 0.86f, 0.78f), null, new Vector3(-2.5f, 1.6f, 2.6f));
        var table = PropKit.StaticBox(scene, "table", new Vector3(3.6f, 0.12f, 2.6f), new Color(0.62f, 0.44f, 0.30f), null, GlassSpot + new Vector3(0f, -0.06f, 0f));
        var stand = PropKit.Solid(scene, "Glass Stand", MeshBuilder.Cylinder(0.45f, 0.02f, 48), new Color(0.2f, 0.42f, 0.7f), null, GlassSpot + new Vector3(0f, 0.0f, 0f));

        var presentation = PresentationProps.Build(scene, GlassSpot, GlassStandIn.RimHeight);
        var glass = GlassStandIn.Build(scene, stand.Transform, presentation.Ice);
        glass.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);

        var stick = WoodenStick.Build(scene, GlassSpot + new Vector3(0.08f, 0.2f, 0f));
        var tableCube = PropKit.Node(scene, "tableCube", null, GlassSpot + new Vector3(0.9f, 0.03f, -0.5f), new Vector3(0f, 20f, 90f));
        var (sink, tap) = SinkCorner.Build(scene, GlassSpot);

        var bottles = new GameObject[Math.Max(variant.PaintBottles, 2)];
        for (int k = 0; k < bottles.Length; k++)
        {
            var parked = new Vector3(2.2f, 1.2f + 0.1f * k, -0.3f * k);
            bottles[k] = PaintBottles.Holder(scene, $"SprayBottleTarger{k}", PaintBottles.PaintColors[k % PaintBottles.PaintColors.Length], GlassSpot, parked);
        }

        var fifth = PaintBottles.Holder(scene, "SprayBottleTarger5", new Color(0.92f, 0.95f, 1f), GlassSpot, new Vector3(2.2f, 1.4f, 0.4f), failure: true);
        var (normal2, lerp2) = CleanerProp.Patterns(GlassStandIn.MaskSize, failure: false);
        var (normalD, lerpD) = CleanerProp.Patterns(GlassStandIn.MaskSize, failure: true);
        var cleaner = CleanerProp.Build(scene, GlassSpot, GlassStandIn.RimHeight, GlassStandIn.FootHeight);
        var glitter = GlitterHolder.Build(scene, GlassSpot, GlassStandIn.RimHeight);

        var ui = DecoratingUI.Build(scene, bottles[..variant.PaintBottles], variant.StickerKinds);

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
        gm.LongGlass06CleanerNormal2 = normal2;
        gm.LongGlass06CleanerLerp2 = lerp2;
        gm.LongGlass06CleanerNormalD = normalD;
        gm.LongGlass06CleanerLerpD = lerpD;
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
        gm.NeedToEmptyItems = [stick, cleaner, glitter, fifth, tap, .. bottles];
    }
}
