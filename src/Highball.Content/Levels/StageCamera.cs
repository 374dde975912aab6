using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Levels;

/// <summary>The showcase and test stages' main camera: a fixed view at 42°, aimed from a spot at a point.</summary>
public static class StageCamera
{
    public static Camera Add(Scene scene, Vector3 position, Vector3 lookAt, Color clearColor)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Transform.LocalPosition = position;
        cameraObject.Transform.LocalRotation = MathX.LookRotation(lookAt - position, Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.ClearColor = clearColor;
        scene.MainCamera = camera;
        return camera;
    }
}
