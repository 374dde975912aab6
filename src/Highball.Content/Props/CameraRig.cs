using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Props;

/// <summary>
/// The camera rig <c>MainCameraTarger</c>: the director moves its root (five units left for the sink and back),
/// and its controller moves only the child camera between the framings of each stage.
/// </summary>
public static class CameraRig
{
    public const string CameraPath = "Main Camera";

    /// <summary>Where the decorated glass stands, relative to the rig: the framings look at it.</summary>
    public static readonly Vector3 GlassFocus = new(0f, 0.75f, 0.6f);

    private const float FieldOfView = 44f;

    public static GameObject Build(Scene scene)
    {
        var rig = scene.CreateObject("MainCameraTarger");
        var start = new Vector3(0f, 2.6f, -4.4f);
        var camera = PropKit.Node(scene, CameraPath, rig.Transform, start, PropKit.LookEuler(start, GlassFocus));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.ClearColor = new Color(0.78f, 0.83f, 0.90f, 1f);
        scene.MainCamera = cam;

        var work = new Vector3(0f, 1.55f, -2.7f);
        var sinkView = new Vector3(0f, 1.25f, -2.1f);
        var endView = new Vector3(0f, 1.45f, -3.0f);
        var finView = new Vector3(0f, 1.6f, -3.3f);
        var endFocus = new Vector3(0f, 0.95f, 0.3f);
        var finFocus = new Vector3(0.15f, 0.95f, 0.6f);

        var intro = new AnimationClip("MainCameraIntro", 1.2f)
            .Position(CameraPath, Ease.InOut, (0f, start), (1.2f, work))
            .Rotation(CameraPath, Ease.InOut, (0f, PropKit.LookEuler(start, GlassFocus)), (1.2f, PropKit.LookEuler(work, GlassFocus)));
        var idle = Hold("MainCameraTargerIdel2", work, GlassFocus, bob: 0.03f);
        var sink = Hold("MainCameraIdel3", sinkView, new Vector3(0f, 0.35f, 0.6f), bob: 0.02f);
        var end = Hold("MainCameraEnd", endView, endFocus, bob: 0f);
        var fin = Hold("MainCameraFin", finView, finFocus, bob: 0.02f);

        var controller = rig.AddComponent<AnimatorController>();
        controller.AddBool("Sink").AddBool("End").AddBool("Fin");
        controller.AddState(intro.Name, intro)
            .AddState(idle.Name, idle)
            .AddState(sink.Name, sink)
            .AddState(end.Name, end)
            .AddState(fin.Name, fin);
        controller.AddTransition(intro.Name, idle.Name, t => t.AtExitTime(1f));
        controller.AddTransition(idle.Name, sink.Name, t => t.When("Sink").Blend(0.4f));
        controller.AddTransition(sink.Name, idle.Name, t => t.When("Sink", false).Blend(0.4f));
        controller.AddTransition(idle.Name, end.Name, t => t.When("End").Blend(0.5f));
        controller.AddTransition(end.Name, fin.Name, t => t.When("Fin").Blend(0.6f));
        return rig;
    }

    /// <summary>
    /// A looping framing that breathes up and down as much as rising by <paramref name="bob"/> units would move the
    /// glass, by shifting the lens rather than the camera: what stays put then stays where it was drawn, and the
    /// renderer reuses its image of the room instead of drawing it again every frame.
    /// </summary>
    private static AnimationClip Hold(string name, Vector3 at, Vector3 focus, float bob)
    {
        var look = PropKit.LookEuler(at, focus);
        float shift = bob / (Vector3.Distance(at, focus) * 2f * MathF.Tan(FieldOfView * MathF.PI / 360f));
        return new AnimationClip(name, 4f, loop: true)
            .Position(CameraPath, (0f, at), (4f, at))
            .Rotation(CameraPath, (0f, look), (4f, look))
            .Field(CameraPath, nameof(Camera), "LensShift.y", Ease.InOut, (0f, 0f), (2f, shift), (4f, 0f));
    }
}
