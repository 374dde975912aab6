/*
 * Builds a small stage in one pass: camera, table, wall and glass, then one spray bottle per entry
 * of Sprays. The bottles' animator controllers are collected in the same order and handed to a
 * SprayStarter. Sprays does not follow GlassPosition: its targets are fixed world points with z =
 * 1, so moving the glass means editing them too.
 */
using System.Numerics;
using Highball.Content.Glass;
using Highball.Content.Meshes;
using Highball.Content.Painting;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Levels;

/// <summary>The spray slice on its own: five bottles fly in one after another and spray the glass, no director, no input.</summary>
public static class PaintTestLevel
{
    public static readonly Vector3 GlassPosition = new(0f, 0f, 1f);

    /// <summary>Nozzle positions (world) and the points on the glass's front they aim at.</summary>
    public static readonly (Vector3 Nozzle, Vector3 Target)[] Sprays =
    [
        (new(-0.75f, 1.25f, 0.05f), new(-0.12f, 1.15f, 1f)),
        (new(0.75f, 1.0f, 0.05f), new(0.12f, 0.95f, 1f)),
        (new(-0.7f, 0.55f, 0.1f), new(-0.1f, 0.6f, 1f)),
        (new(0.7f, 0.35f, 0.1f), new(0.1f, 0.35f, 1f)),
        (new(0f, 1.55f, 0.0f), new(0f, 0.8f, 1f)),
    ];

    public static void Build(Scene scene)
    {
        scene.AmbientLight = new Color(0.34f, 0.35f, 0.40f);
        StageCamera.Add(scene, new Vector3(0f, 1.35f, -2.3f), new Vector3(0f, 0.75f, 1f), new Color(0.82f, 0.86f, 0.92f, 1f));

        // The box is 0.12 high and centred at y = -0.06, so its top lies at y = 0, where the glass
        // stands. With no MeshRenderer, it draws in its vertex colours.
        var table = scene.CreateObject("Table");
        table.Transform.LocalPosition = new Vector3(0f, -0.06f, 1f);
        table.AddComponent<MeshFilter>().Mesh = ShapeMeshes.Box(new Vector3(4f, 0.12f, 3f), new Color(0.62f, 0.44f, 0.30f));
        var wall = scene.CreateObject("Back Wall");
        wall.Transform.LocalPosition = new Vector3(0f, 1.5f, 2.6f);
        wall.AddComponent<MeshFilter>().Mesh = ShapeMeshes.Box(new Vector3(8f, 6f, 0.1f), new Color(0.88f, 0.84f, 0.78f));

        GlassFactory.Create(scene, GlassPosition);

        var controllers = new AnimatorController[Sprays.Length];
        for (int i = 0; i < Sprays.Length; i++)
        {
            // Colors is indexed by spray, so it needs at least as many entries as Sprays.
            var holder = SprayBottleFactory.Create(scene, $"SprayBottle{i + 1}", SprayBottleFactory.Colors[i], Sprays[i].Nozzle, Sprays[i].Target);
            // The controller must sit on the returned holder itself; the "!" only silences the
            // compiler, and a missing one would be stored as null.
            controllers[i] = holder.GetComponent<AnimatorController>()!;
        }

        var starter = scene.CreateObject("SprayStarter").AddComponent<SprayStarter>();
        starter.controllers = controllers;
        starter.interval = 0.3f;
    }
}
