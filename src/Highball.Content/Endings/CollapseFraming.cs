using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;

namespace Highball.Content.Endings;

/// <summary>
/// Keeps the automatic run's collapse in view: from the frame the director starts it, the main camera eases up
/// and back to a wide view over the table and the floor in front of it, where the glass, the bottles (bottle 1,
/// which the glass is pulled toward, among them) and the stick fall and come to rest. The camera rig's own
/// framing is left to run; this only replaces what it shows, after the animation has placed the camera.
/// </summary>
public sealed class CollapseFraming : Script
{
    /// <summary>Seconds of the ease from the rig's framing to the wide view.</summary>
    public const float EaseSeconds = 1.2f;

    public GlobalManager? director;
    public Camera? view;
    public Vector3 position;
    public Vector3 lookAt;
    public float fieldOfView = 60f;

    private double _since = double.NaN;
    private float _startFov;

    public static CollapseFraming Attach(GlobalManager director, Camera camera, Vector3 position, Vector3 lookAt)
    {
        var framing = director.GameObject.AddComponent<CollapseFraming>();
        framing.director = director;
        framing.view = camera;
        framing.position = position;
        framing.lookAt = lookAt;
        return framing;
    }

    protected override void LateUpdate()
    {
        if (director!.Steps < 6 || view is null) return;
        double now = Runtime.Time.Elapsed;
        if (double.IsNaN(_since))
        {
            _since = now;
            _startFov = view.FieldOfView;
        }

        float t = (float)Math.Clamp((now - _since) / EaseSeconds, 0.0, 1.0);
        float e = t * t * (3f - 2f * t);
        var camera = view.Transform;
        camera.Position = Vector3.Lerp(camera.Position, position, e);
        camera.Rotation = MathX.Lerp(camera.Rotation, MathX.LookRotation(lookAt - position, MathX.Up), e);
        view.FieldOfView = _startFov + (fieldOfView - _startFov) * e;
    }
}
