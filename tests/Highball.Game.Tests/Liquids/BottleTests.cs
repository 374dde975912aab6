using System.Numerics;
using Highball.Engine.Loop;
using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;
using Highball.Game.Liquids;

namespace Highball.Game.Tests.Liquids;

public class BottleTests
{
    // A static box with the shrinker and a ball with a child, dropped onto it.
    private static (GameObject Ball, GameObject Child, Bottle Shrinker) Drop(GameRuntime rt)
    {
        var scene = rt.CreateEmptyScene();
        var glass = scene.CreateObject("LongGlass06");
        glass.Transform.Position = new Vector3(0f, -0.5f, 0f);
        glass.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        var shrinker = glass.AddComponent<Bottle>();
        var ball = scene.CreateObject("Prop");
        ball.Transform.Position = new Vector3(0.3f, 0.6f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<RigidBody>();
        var child = scene.CreateObject("Child", ball.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        return (ball, child, shrinker);
    }

    [Fact]
    public void AnObjectThatStartsTouching_ShrinksToZero_KeepingItsPlaceAndBody()
    {
        using var rt = new GameRuntime();
        var (ball, child, _) = Drop(rt);
        rt.Frames(60, 1 / 60f);

        Assert.Equal(Vector3.Zero, ball.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, child.Transform.LossyScale);
        Assert.NotNull(ball.GetComponent<RigidBody>());
        Assert.False(ball.IsDestroyPending);
        Assert.Equal(0.3f, ball.Transform.Position.X, 1e-2f);
        Assert.InRange(ball.Transform.Position.Y, 0f, 0.6f);
    }

    [Fact]
    public void ASwitchedOffShrinker_ShrinksNothing()
    {
        using var rt = new GameRuntime();
        var (ball, _, shrinker) = Drop(rt);
        shrinker.Enabled = false;
        rt.Frames(60, 1 / 60f);
        Assert.Equal(Vector3.One, ball.Transform.LocalScale);
    }
}
