using System.Numerics;
using Highball.Engine.Rendering;
using Highball.Engine.Scene;

namespace Highball.Content.Levels;

/// <summary>A still scene for looking at the renderer: a glass on a table under a light.</summary>
public static class ShowcaseLevel
{
    public static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.LocalPosition = new Vector3(0f, 1.6f, -4.2f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.ClearColor = new Engine.Core.Color(0.55f, 0.62f, 0.72f, 1f);
        scene.MainCamera = camera;
    }
}
