using System.Numerics;
using Highball.Content.Endings;
using Highball.Content.Glass;
using Highball.Content.Painting;
using Highball.Content.Props;
using Highball.Content.Reporting;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;

namespace Highball.Content.Levels;

/// <summary>
/// The automatic spray run (<see cref="GlobalManager.Mode"/> 1): three bottles spray the glass one after another,
/// the cleaner sweeps it from the foot up, the stick spins up in front of it and its stirrer <c>CB</c> throws the
/// glass's colours back onto it, and then bottles, glass and stick fall under physics inside a walled room.
/// </summary>
public static class AutoSprayLevel
{
    /// <summary>The glass stands at world x = 0: the stick's swing points are placed by absolute world x.</summary>
    public static readonly Vector3 GlassSpot = new(0f, 0f, 0.6f);

    /// <summary>Height and depth of the stick's swing (in front of the glass, towards the camera).</summary>
    public const float SwingHeight = 0.9f;

    public const float SwingDepth = -0.5f;

    public const int Bottles = 3;

    // Nozzles and aims around the glass's front (world); the fifth bottle sprays once more after the sweep. They are
    // spread so that the bottles, frozen in their flown-out poses at the collapse, start apart when they fall.
    private static readonly (Vector3 Nozzle, Vector3 Target)[] Sprays =
    [
        (new(-0.85f, 1.25f, -0.4f), new(-0.1f, 1.1f, 0.6f)),
        (new(0.85f, 0.9f, -0.4f), new(0.1f, 0.8f, 0.6f)),
        (new(-0.35f, 0.35f, -0.7f), new(-0.05f, 0.45f, 0.6f)),
    ];

    private static readonly (Vector3 Nozzle, Vector3 Target) FifthSpray = (new(0.3f, 1.6f, -0.6f), new(0.05f, 1.2f, 0.6f));

    public static void Build(Scene scene)
    {
        scene.AmbientLight = new Color(0.36f, 0.36f, 0.42f);
        // A stiffer solver: light bottles land on each other and the glass is driven by a strong, endless pull.
        PhysicsWorld.For(scene).Substeps = 4;
        var sun = PropKit.Node(scene, "Sun", null, new Vector3(0f, 5f, -3f), new Vector3(50f, -30f, 0f));
        sun.AddComponent<Light>().Intensity = 1.1f;
        var rig = CameraRig.Build(scene);

        Room(scene);
        var table = PropKit.StaticBox(scene, "table", new Vector3(3.6f, 0.12f, 2.6f), new Color(0.66f, 0.47f, 0.32f), null, GlassSpot + new Vector3(0f, -0.06f, 0f));
        RoomLooks.WoodGrain(table);
        // The decorating runs' table cloth; this run hides it every frame.
        var plane = PropKit.Solid(scene, "plane", MeshBuilder.Plane(1.2f, 1.2f), new Color(0.9f, 0.9f, 0.95f), null, GlassSpot + new Vector3(0f, 0.002f, 0f));

        var glass = GlassFactory.Create(scene, GlassSpot);

        var holders = new GameObject[Bottles];
        for (int k = 0; k < Bottles; k++)
        {
            holders[k] = SprayBottleFactory.Create(scene, $"SprayBottleTarger{k}", SprayBottleFactory.Colors[k], Sprays[k].Nozzle, Sprays[k].Target);
        }

        var fifth = SprayBottleFactory.Create(scene, "SprayBottleTarger5", SprayBottleFactory.Colors[4], FifthSpray.Nozzle, FifthSpray.Target);
        var cleaner = CleanerProp.Build(scene, GlassSpot, GlassFactory.Height, 0.13f);
        // The ring carries a colour brush aimed at the glass: as it turns down the glass it lays a spiral stroke.
        ToolBrushes.AddCleanerBrush(cleaner.Transform.Find(CleanerProp.BrushPath)!.GameObject, SprayBottleFactory.Colors[3],
            new Vector3(0f, 0f, -0.5f), Quaternion.Identity, radius: 8f);

        var swing = new Vector3(0f, SwingHeight, GlassSpot.Z + SwingDepth);
        var stick = WoodenStick.Build(scene, swing);
        // A square-section collider: the fallen stick lies still instead of rolling along the table.
        stick.AddComponent<BoxCollider>().Size = new Vector3(0.06f, 1.6f, 0.06f);
        // Its lower end strokes the glass's front as it swings: a relief stamp first, then colour.
        ToolBrushes.AddStickBrush(stick, new Vector3(0f, -0.35f, 0f), Quaternion.Identity, SprayBottleFactory.Colors[1]);
        var cb = PropKit.Node(scene, "CB", stick.Transform.Find(WoodenStick.RingPath)!, Vector3.Zero);
        ToolBrushes.AddAbsorber(cb, spokes: 4, spokeRadius: 0.07f, rotSpeedPow: 0.04f);
        var cb1 = PropKit.Node(scene, "CB1", null, swing);
        var cb2 = PropKit.Node(scene, "CB2", null, swing);

        var director = scene.CreateObject("GlobalManager");
        var gm = director.AddComponent<GlobalManager>();
        director.AddComponent<DirectorRunReport>();
        gm.Mode = 1;
        gm.LoadLevelNum = GameLevels.AutoSprayIndex;
        gm.woodenStick01 = stick;
        gm.LongGlass06 = glass;
        gm.LongGlass06CleanerNormal2 = CleanerPatterns.Normal2();
        gm.LongGlass06CleanerLerp2 = CleanerPatterns.Lerp2();
        gm.LongGlass06CleanerNormalD = CleanerPatterns.NormalD();
        gm.LongGlass06CleanerLerpD = CleanerPatterns.LerpD();
        gm.MainCameraTarger = rig;
        gm.mainCamera = rig.Transform.GetChild(0).GameObject;
        gm.SprayBottleTargers = holders;
        gm.SprayBottleTarger5 = fifth;
        gm.Cleaner = cleaner;
        gm.CB = cb;
        gm.CB1 = cb1;
        gm.CB2 = cb2;
        gm.CBt = 0f;
        gm.table = table;
        gm.plane = plane;
        // The glass is pulled toward bottle 1 for ever: heavy and damped, it leans on the bottle instead of ramming it.
        gm.collapseGlassMass = 10f;
        gm.collapseGlassDrag = 2f;
        gm.collapseGlassAngularDrag = 2f;
        gm.collapseBodyMass = 2f;
        gm.collapseBodyAngularDrag = 2f;

        // The bodies come to rest on the table and the floor in front of it (x −0.8 … 1.8, z −2 … 0.8).
        CollapseFraming.Attach(gm, rig.Transform.GetChild(0).GameObject.GetComponent<Camera>()!, new Vector3(0.55f, 5.6f, -3.3f), new Vector3(0.55f, 0f, -1.2f));
        EndPanel.AttachToAutoRun(scene, gm, GameLevels.AutoSprayIndex, GameLevels.FullIndex);

        // This run shows no panel, strip, glitter, sink or ending; the director's start still looks them up.
        foreach (var name in new[] { "FFTDADI", "Paint selection panel", "glitterTarger7", "prop_003", "Spoon", "orange", "beaker" })
        {
            var stub = scene.CreateObject(name);
            switch (name)
            {
                case "FFTDADI": gm.FFTDADI = stub; break;
                case "Paint selection panel": gm.Paint_selection_panel = stub; break;
                case "glitterTarger7": gm.glitterTarger7 = stub; break;
                case "prop_003": gm.prop_003 = stub; break;
                case "Spoon": gm.Spoon = stub; break;
                case "orange": gm.orange = stub; break;
                case "beaker": gm.beaker = stub; break;
            }
        }
    }

    // A floor just under the table top and four thick walls close around the table, so what falls stays in view.
    private static void Room(Scene scene)
    {
        var wall = new Color(0.9f, 0.86f, 0.78f);
        // Deep enough to reach the front wall: the view from above after the collapse looks down to it.
        PropKit.StaticBox(scene, "Floor", new Vector3(8f, 1f, 10f), new Color(0.55f, 0.5f, 0.46f), null, new Vector3(0f, -0.62f, -0.4f));
        RoomLooks.Wallpaper(PropKit.StaticBox(scene, "Back Wall", new Vector3(8f, 8f, 1f), wall, null, new Vector3(0f, 2.5f, 2.6f)), 8f);
        PropKit.StaticBox(scene, "Front Wall", new Vector3(8f, 8f, 1f), wall, null, new Vector3(0f, 2.5f, -5.2f));
        PropKit.StaticBox(scene, "Left Wall", new Vector3(1f, 8f, 8f), wall, null, new Vector3(-2.3f, 2.5f, 0.6f));
        PropKit.StaticBox(scene, "Right Wall", new Vector3(1f, 8f, 8f), wall, null, new Vector3(2.3f, 2.5f, 0.6f));
    }
}
