using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Props;

/// <summary>The small building steps the prop builders share: shaded solids, empty poses and tool controllers.</summary>
public static class PropKit
{
    public const string LitShader = "Highball/Lit";

    /// <summary>An empty object at a local position, optionally turned by Euler degrees.</summary>
    public static GameObject Node(Scene scene, string name, Transform? parent, Vector3 localPosition, Vector3 localEuler = default)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = MathX.Euler(localEuler);
        return go;
    }

    /// <summary>
    /// A lit solid of <paramref name="color"/>. The colour is baked into the mesh's vertex colours and the material
    /// stays white (the convention of the scene's other props), so the solid reads the same with or without materials.
    /// </summary>
    public static GameObject Solid(Scene scene, string name, Mesh mesh, Color color, Transform? parent, Vector3 localPosition, Vector3 localEuler = default)
    {
        var go = Node(scene, name, parent, localPosition, localEuler);
        mesh.Colors = Enumerable.Repeat(color, mesh.VertexCount).ToArray();
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(LitShader, name) { Color = color.A < 1f ? new Color(1f, 1f, 1f, color.A) : Color.White, RenderQueue = color.A < 1f ? 3000 : 2000 };
        return go;
    }

    /// <summary>A solid that other bodies rest on (a static box collider of the same size).</summary>
    public static GameObject StaticBox(Scene scene, string name, Vector3 size, Color color, Transform? parent, Vector3 localPosition)
    {
        var go = Solid(scene, name, MeshBuilder.Box(size, name), color, parent, localPosition);
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// A tool's controller that the step machine switches on: off at load, playing <paramref name="main"/> from
    /// its entry, or <paramref name="failure"/> at once when the "Failure" bool is set before it is switched on.
    /// </summary>
    public static AnimatorController ToolController(GameObject holder, AnimationClip main, AnimationClip? failure = null)
    {
        var controller = holder.AddComponent<AnimatorController>();
        controller.AddState(main.Name, main);
        if (failure is not null)
        {
            controller.AddBool("Failure");
            controller.AddState("Failure", failure);
            controller.AddTransition(main.Name, "Failure", t => t.When("Failure"));
        }

        controller.Enabled = false;
        return controller;
    }

    /// <summary>Euler degrees of the rotation that looks from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    public static Vector3 LookEuler(Vector3 from, Vector3 to) => MathX.ToEuler(MathX.LookRotation(to - from, MathX.Up));
}
