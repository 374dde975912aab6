using System.Numerics;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Physics;

/// <summary>
/// Takes the solver's contact path once in a throwaway scene: balls and a box landing on a box floor and on a
/// triangle mesh. Some of the solver's hottest routines use hardware intrinsics and are left out of precompiled
/// images, so the runtime compiles them, with full optimisation, at their first call: in the game that was the
/// frame of the first contact, tens of milliseconds late. A host calls this once before it loads a level.
/// </summary>
public static class PhysicsWarmUp
{
    public static void Run()
    {
        using var runtime = new GameRuntime();
        var scene = runtime.CreateEmptyScene();
        var floor = scene.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        var mesh = scene.CreateObject("Mesh");
        mesh.Transform.Position = new Vector3(6f, 0f, 0f);
        mesh.AddComponent<MeshCollider>().Mesh = MeshBuilder.Plane(2f, 2f, 2, 2);

        Drop(scene, new Vector3(0f, 0.4f, 0f), box: false);
        Drop(scene, new Vector3(0.05f, 1.2f, 0.02f), box: false);
        Drop(scene, new Vector3(1f, 0.5f, 0f), box: true);
        Drop(scene, new Vector3(6.1f, 0.4f, 0.05f), box: false);
        runtime.Frames(40, PhysicsStep);
    }

    private const float PhysicsStep = 0.02f;

    private static void Drop(Scene scene, Vector3 at, bool box)
    {
        var go = scene.CreateObject(box ? "Box" : "Ball");
        go.Transform.Position = at;
        if (box) go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        else go.AddComponent<SphereCollider>().Radius = 0.15f;
        go.AddComponent<RigidBody>();
    }
}
