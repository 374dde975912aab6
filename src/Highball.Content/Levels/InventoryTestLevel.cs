using System.Numerics;
using Highball.Content.Inventory;
using Highball.Content.Meshes;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Director;
using Highball.Game.Liquids;

namespace Highball.Content.Levels;

/// <summary>
/// A bench for the inventory: the glass on a table, three paint bottles, the paint panel at the bottom edge and
/// the sticker strip just above it, both shown. Dragging a sticker out of the strip onto the glass sticks it there.
/// There is no step machine: the director object stays inactive and only lends its shared fields.
/// </summary>
public static class InventoryTestLevel
{
    public static readonly Color[] BottleColours =
    [
        new(0.90f, 0.20f, 0.25f), new(0.20f, 0.55f, 0.95f), new(0.98f, 0.80f, 0.15f),
    ];

    public static void Build(Scene scene)
    {
        scene.AmbientLight = new Color(0.34f, 0.34f, 0.40f);
        var lit = new Material("Highball/Lit", "Props");

        var camera = StageCamera.Add(scene, new Vector3(0f, 1.9f, -3.9f), new Vector3(0f, 0.68f, 1f), new Color(0.82f, 0.86f, 0.92f, 1f));
        var cameraObject = camera.GameObject;
        cameraObject.AddComponent<MainCameraCatch>();
        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalRotation = MathX.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        var table = Solid(scene, "Table", ShapeMeshes.Box(new Vector3(4.4f, 0.12f, 4.4f), new Color(0.62f, 0.44f, 0.30f)), new Vector3(0f, -0.06f, 0.4f), lit);
        table.AddComponent<BoxCollider>().Size = new Vector3(4.4f, 0.12f, 4.4f);
        var glassMesh = ShapeMeshes.Lathe(ShowcaseLevel.GlassProfile, new Color(0.72f, 0.86f, 0.95f), 64, "Glass");
        var glass = Solid(scene, "LongGlass06", glassMesh, new Vector3(0f, 0f, 1f), lit);
        glass.AddComponent<MeshCollider>().Mesh = glassMesh;

        var directorObject = scene.CreateObject("GlobalManager");
        directorObject.SetActive(false);
        var director = directorObject.AddComponent<GlobalManager>();
        director.LongGlass06 = glass;
        director.FFTDADIReady = true;
        GlobalManager.globalManager = director;

        var bottles = new List<(GameObject, Color)>();
        for (int i = 0; i < BottleColours.Length; i++)
        {
            var bottle = Solid(scene, $"sprayBottle01 {i}", ShapeMeshes.Lathe(BottleProfile, BottleColours[i], 32, "Bottle"),
                BottlePlaces[i], lit);
            var controller = bottle.AddComponent<AnimatorController>();
            controller.AddState("Spray", new AnimationClip("Spray", 1.2f)
                .Position("", (0f, bottle.Transform.LocalPosition), (0.6f, bottle.Transform.LocalPosition + new Vector3(0f, 0.3f, 0f)), (1.2f, bottle.Transform.LocalPosition))
                .Rotation("", (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0f, -25f)), (1.2f, Vector3.Zero)));
            controller.Enabled = false;
            bottles.Add((bottle, BottleColours[i]));
        }

        var root = UIFactory.CreateRoot(scene);
        PaintPanelFactory.Create(scene, root.Transform, bottles, show: true);
        // The strip sits on a band raised by the panel's height, so both can be seen at once.
        var band = UIFactory.CreateElement(root.Transform, "Sticker band", root.RectTransform!.Size, new Vector3(0f, PaintPanelFactory.DefaultHeight, 0f));
        var names = StickerItems.Register(scene);
        StickerStripFactory.Create(scene, band.Transform, names, show: true);
    }

    private static readonly Vector3[] BottlePlaces = [new(-0.8f, 0f, 0.3f), new(-0.5f, 0f, 0.1f), new(0.65f, 0f, 0.2f)];

    private static readonly Vector2[] BottleProfile =
    [
        new(0f, 0f), new(0.12f, 0f), new(0.12f, 0.32f), new(0.05f, 0.40f), new(0.05f, 0.48f), new(0f, 0.48f),
    ];

    private static GameObject Solid(Scene scene, string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = scene.CreateObject(name);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
