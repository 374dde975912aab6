using System.Numerics;
using Highball.Content.Meshes;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.Scene;

namespace Highball.Content.Levels;

/// <summary>A still scene for looking at the renderer: a tall glass on a table among a few coloured things.</summary>
public static class ShowcaseLevel
{
    /// <summary>Outer wall, rim and inner wall of the glass, walked from the foot's centre up and back down.</summary>
    public static readonly Vector2[] GlassProfile =
    [
        new(0f, 0f), new(0.30f, 0f), new(0.31f, 0.04f), new(0.33f, 0.6f), new(0.36f, 1.45f), new(0.36f, 1.5f),
        new(0.34f, 1.5f), new(0.34f, 1.45f), new(0.31f, 0.6f), new(0.29f, 0.12f), new(0f, 0.12f),
    ];

    public static void Build(Scene scene)
    {
        scene.AmbientLight = new Color(0.32f, 0.33f, 0.38f);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1.9f, -3.9f);
        cameraObject.Transform.LocalRotation = MathX.LookRotation(new Vector3(0f, 0.68f, 1f) - cameraObject.Transform.LocalPosition, Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.ClearColor = new Color(0.80f, 0.84f, 0.90f, 1f);
        scene.MainCamera = camera;

        Solid(scene, "Table", ShapeMeshes.Box(new Vector3(4.4f, 0.12f, 4.4f), new Color(0.62f, 0.44f, 0.30f)), new Vector3(0f, -0.06f, 0.4f));
        Solid(scene, "Back Wall", ShapeMeshes.Box(new Vector3(8f, 6f, 0.1f), new Color(0.86f, 0.82f, 0.74f)), new Vector3(0f, 1.5f, 2.6f));
        Solid(scene, "LongGlass06", ShapeMeshes.Lathe(GlassProfile, new Color(0.72f, 0.86f, 0.95f), 64, "Glass"), new Vector3(0f, 0f, 1f));
        Solid(scene, "Orange", ShapeMeshes.Sphere(0.24f, new Color(0.98f, 0.55f, 0.12f)), new Vector3(-0.85f, 0.24f, 0.75f));
        Solid(scene, "Lime", ShapeMeshes.Sphere(0.15f, new Color(0.45f, 0.80f, 0.22f)), new Vector3(0.55f, 0.15f, 0.35f));
        var cube = Solid(scene, "Sugar Cube", ShapeMeshes.Box(new Vector3(0.26f, 0.26f, 0.26f), new Color(0.95f, 0.93f, 0.88f)), new Vector3(0.9f, 0.13f, 0.95f));
        cube.Transform.LocalRotation = MathX.Euler(0f, 28f, 0f);
        Solid(scene, "Coaster", ShapeMeshes.Lathe([new(0.5f, 0f), new(0.5f, 0.02f), new(0f, 0.02f)], new Color(0.20f, 0.42f, 0.70f), 48, "Coaster"), new Vector3(0f, 0f, 1f));
    }

    private static GameObject Solid(Scene scene, string name, Mesh mesh, Vector3 position)
    {
        var go = scene.CreateObject(name);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        return go;
    }
}
