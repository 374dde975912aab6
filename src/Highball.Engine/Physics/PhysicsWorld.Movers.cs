using System.Numerics;
using Jitter2.Dynamics;

namespace Highball.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // A static collider moved in this many steps in a row is carried as a kinematic solver body.
    private const int MovesBeforeKinematic = 2;

    // ... and goes back to being static after this many steps without a move.
    private const int StillStepsBeforeStatic = 30;

    /// <summary>
    /// Places the solver body of a collider without a <see cref="RigidBody"/> where its transform now is. A static
    /// body's pose setter re-inserts every one of its shapes into the broad phase at once (hundreds for a triangle
    /// mesh), so a collider that keeps moving is switched to a kinematic body at rest and its pose is written
    /// directly: the solver still treats it as an immovable body at the new pose (zero velocity, like the static
    /// teleport), and the broad phase refits the shapes of the active body lazily, re-inserting only those that
    /// leave their padded boxes.
    /// </summary>
    private void MoveColliderBody(PhysicsBody b, Vector3 p, Quaternion q, float dt)
    {
        var jb = b.Jitter;
        var centre = (p + Vector3.Transform(b.ComOffset, q)).ToJ();
        b.StillSteps = 0;
        b.MovesInARow++;
        if (jb.MotionType == MotionType.Static && b.MovesInARow >= MovesBeforeKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            jb.Velocity = default;
            jb.AngularVelocity = default;
        }

        if (jb.MotionType == MotionType.Static)
        {
            // Each pose setter re-fits every shape: write the orientation straight into the body's data so that
            // only the position setter does it.
            jb.Data.Orientation = q.ToJ();
            jb.Position = centre;
            return;
        }

        // Driven like a kinematic rigid body: the velocities that carry it to the new pose over the step.
        jb.Velocity = ((centre.ToNumerics() - jb.Position.ToNumerics()) / dt).ToJ();
        jb.AngularVelocity = (AngularVelocityBetween(jb.Orientation.ToNumerics(), q) / dt).ToJ();
        jb.SetActivationState(true);
    }

    /// <summary>A collider body that did not move this step: after a while at rest a kinematic one turns static again.</summary>
    private static void ColliderBodyStill(PhysicsBody b)
    {
        b.MovesInARow = 0;
        var jb = b.Jitter;
        if (jb.MotionType != MotionType.Kinematic) return;
        jb.Velocity = default;
        jb.AngularVelocity = default;
        if (++b.StillSteps < StillStepsBeforeStatic) return;
        b.StillSteps = 0;
        jb.MotionType = MotionType.Static;
    }
}
