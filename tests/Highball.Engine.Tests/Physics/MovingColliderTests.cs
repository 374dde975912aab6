using System.Numerics;
using Highball.Engine.Physics;

namespace Highball.Engine.Tests.Physics;

public class MovingColliderTests
{
    // A collider without a rigid body moved by a script every step (carried as a kinematic body while it moves)
    // must keep holding what lies on it, wherever it is moved, and go on holding it once it has stopped long
    // enough to turn static again.
    [Theory]
    [InlineData(0.004f)]
    [InlineData(0.02f)]
    public void ScriptMovedCollider_KeepsABallOnTopWhileMovingAndAfterStopping(float metresPerStep)
    {
        using var f = new PhysicsFixture();
        var tray = f.Scene.CreateObject("Tray");
        tray.AddComponent<MeshCollider>().Mesh = Engine.Rendering.MeshBuilder.Plane(2f, 2f, 8, 8);
        var ball = f.Ball(new Vector3(0f, 0.3f, 0f), radius: 0.1f);
        f.Steps(30);

        for (int k = 0; k < 30; k++)
        {
            tray.Transform.Position += new Vector3(metresPerStep, 0f, 0f);
            f.Steps(1);
        }

        var moved = tray.Transform.Position;
        Assert.Equal(0.1f, ball.Transform.Position.Y, 0.02f);
        Assert.InRange(ball.Transform.Position.X, moved.X - 1f, moved.X + 1f);

        // Long enough at rest for the tray to turn static again; the ball stays on it.
        f.Steps(100);
        Assert.Equal(0.1f, ball.Transform.Position.Y, 0.02f);

        // A static tray moved once (a teleport) still holds the ball at its new place.
        tray.Transform.Position += new Vector3(0f, 0.05f, 0f);
        f.Steps(30);
        Assert.Equal(0.15f, ball.Transform.Position.Y, 0.02f);
    }
}
