using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Particles;
using Highball.Engine.Rendering;
using Highball.Engine.Scene;

namespace Highball.Content.Props;

/// <summary>
/// Spray-bottle holders: each holder carries the controller and, as its first child, the bottle (body, cap,
/// nozzle and the spray emitter). The clip flies the bottle in beside the glass, sprays, and flies it out.
/// </summary>
public static class PaintBottles
{
    public const string BottlePath = "sprayBottle01";
    public const float SprayClipLength = 1.2f;

    public static readonly Color[] PaintColors =
    [
        new(0.93f, 0.27f, 0.35f), new(0.98f, 0.70f, 0.18f), new(0.25f, 0.72f, 0.45f), new(0.25f, 0.50f, 0.92f), new(0.62f, 0.35f, 0.85f),
    ];

    /// <summary>A holder at <paramref name="glass"/> whose bottle waits off to the side at <paramref name="parked"/>.</summary>
    public static GameObject Holder(Scene scene, string name, Color paint, Vector3 glass, Vector3 parked, bool failure = false)
    {
        var holder = PropKit.Node(scene, name, null, glass);
        var bottle = PropKit.Solid(scene, BottlePath, MeshBuilder.Cylinder(0.09f, 0.36f), paint, holder.Transform, parked);
        PropKit.Solid(scene, "Cap", MeshBuilder.Cylinder(0.06f, 0.08f), new Color(0.92f, 0.92f, 0.94f), bottle.Transform, new Vector3(0f, 0.22f, 0f));
        PropKit.Solid(scene, "Nozzle", MeshBuilder.Box(new Vector3(0.04f, 0.04f, 0.08f)), new Color(0.2f, 0.2f, 0.22f), bottle.Transform, new Vector3(0f, 0.27f, -0.05f));
        PropKit.Solid(scene, "Label", MeshBuilder.Cylinder(0.092f, 0.12f), Color.White, bottle.Transform, new Vector3(0f, 0f, 0f));
        var spray = PropKit.Node(scene, "Spray", bottle.Transform, new Vector3(0f, 0.27f, -0.09f), new Vector3(0f, 180f, 0f));
        var emitter = spray.AddComponent<ParticleEmitter>();
        emitter.StartColor = paint;
        emitter.RateOverTime = 80f;
        emitter.StartSpeed = 2.2f;
        emitter.StartSize = 0.03f;
        emitter.StartLifetime = 0.6f;
        emitter.ConeAngle = 12f;
        emitter.ShapeRadius = 0.01f;
        emitter.Collision = true;
        emitter.MaxParticles = 200;
        spray.SetActive(false);

        var aim = new Vector3(0.55f, 0.85f, -0.05f);
        var sprayClip = Fly(name + "Spray", parked, aim, failure: false);
        var failClip = failure ? Fly(name + "Failure", parked, aim, failure: true) : null;
        PropKit.ToolController(holder, sprayClip, failClip);
        return holder;
    }

    /// <summary>In, spray for half a second, out. The failing bottle shakes and only sputters.</summary>
    private static AnimationClip Fly(string name, Vector3 parked, Vector3 aim, bool failure)
    {
        var tilt = new Vector3(12f, 90f, 0f);
        var clip = new AnimationClip(name, SprayClipLength)
            .Position(BottlePath, Ease.InOut, (0f, parked), (0.3f, aim), (0.9f, aim), (SprayClipLength, parked));
        if (failure)
        {
            clip.Rotation(BottlePath, (0f, Vector3.Zero), (0.3f, tilt), (0.45f, tilt + new Vector3(0f, 0f, 20f)), (0.6f, tilt - new Vector3(0f, 0f, 20f)),
                    (0.75f, tilt + new Vector3(0f, 0f, 20f)), (0.9f, tilt), (SprayClipLength, Vector3.Zero))
                .Active(BottlePath + "/Spray", (0f, false), (0.4f, true), (0.5f, false), (0.7f, true), (0.75f, false));
        }
        else
        {
            clip.Rotation(BottlePath, Ease.InOut, (0f, Vector3.Zero), (0.3f, tilt), (0.9f, tilt), (SprayClipLength, Vector3.Zero))
                .Active(BottlePath + "/Spray", (0f, false), (0.35f, true), (0.85f, false));
        }

        return clip;
    }
}
