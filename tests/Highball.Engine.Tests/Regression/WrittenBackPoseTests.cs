using System.Numerics;
using Highball.Engine.Physics;
using Highball.Engine.Tests.Physics;

namespace Highball.Engine.Tests.Regression;

/// <summary>
/// A body's pose written back after each step was an ulp off the normalised pose the next sync reads, so every
/// step saw a move: resting bodies never slept and released stream nodes teleported.
/// </summary>
public class WrittenBackPoseTests
{
    [Theory]
    [InlineData("box", 0f, 0f, 0f)]
    [InlineData("box", 17f, 33f, 41f)]
    // A turn whose quaternion, normalised, is an ulp off the one the solver hands back.
    [InlineData("sphere", 0f, 0f, -15.378f)]
    public void BodyAtRest_FallsAsleep(string shape, float x, float y, float z)
    {
        // Its own pose, written back each step, must not read as a move that wakes it.
        using var f = new PhysicsFixture();
        f.Floor();
        var go = f.Scene.CreateObject("Body");
        go.Transform.Position = new Vector3(0, 2, 0);
        go.Transform.Rotation = Engine.Core.MathX.Euler(x, y, z);
        if (shape == "box") go.AddComponent<BoxCollider>();
        else go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<RigidBody>();
        f.Steps(400);
        Assert.True(rb.Velocity.Length() < 0.05f);
        Assert.False(rb.Body!.Jitter.IsActive, "the resting body is still awake");
    }
}
