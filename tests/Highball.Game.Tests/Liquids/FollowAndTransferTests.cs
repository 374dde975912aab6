using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;
using Highball.Game.Liquids;
using Highball.Testing;

namespace Highball.Game.Tests.Liquids;

[Collection("Director")]
public class FollowAndTransferTests
{
    private const float Frame = 0.0625f;

    private sealed class Rig : RuntimeFixture
    {
        public Rig()
        {
            Director = Scene.CreateObject("GlobalManager").AddComponent<GlobalManager>();
            GlobalManager.globalManager = Director;
            Glass = Scene.CreateObject("LongGlass06");
            Glass.Transform.Position = new Vector3(0, 0, 1);
            Director.LongGlass06 = Glass;
        }

        public GlobalManager Director { get; }

        public GameObject Glass { get; }

        /// <summary>A prop at (2, 1, 0) whose controller plays one <paramref name="length"/>-second state.</summary>
        public (GameObject Prop, AnimatorController Controller, AutomaticTransfer Transfer) Prop(float length, bool loop = false)
        {
            var prop = Scene.CreateObject("Spoon");
            prop.Transform.Position = new Vector3(2, 1, 0);
            var controller = prop.AddComponent<AnimatorController>();
            controller.AddState("Drop", new AnimationClip("Drop", length, loop));
            return (prop, controller, prop.AddComponent<AutomaticTransfer>());
        }

        public override void Dispose()
        {
            if (ReferenceEquals(GlobalManager.globalManager, Director)) GlobalManager.globalManager = null;
            base.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Transfer_HoldsTheFlagDownWhileAnimating_ThenHandsThePropToTheGlass(bool loop)
    {
        using var rig = new Rig();
        var (prop, controller, transfer) = rig.Prop(0.25f, loop);

        for (int k = 0; k < 5; k++)
        {
            rig.Director.woodenStick01_Animator_Round = true;
            rig.Runtime.Frame(Frame);
            Assert.False(rig.Director.woodenStick01_Animator_Round, $"frame {k}");
            Assert.Null(prop.Transform.Parent);
        }

        // The state is entered in frame 1 and advances 0.0625 s a frame after: the tick of frame 6 sees it played
        // through, and clears and then sets the flag.
        rig.Runtime.Frame(Frame);

        Assert.True(rig.Director.woodenStick01_Animator_Round);
        Assert.Same(rig.Glass.Transform, prop.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), prop.Transform.Position) < 1e-5f, "the hand-over keeps the world pose");
        Assert.True(controller.IsDestroyed);
        Assert.True(transfer.IsDestroyed);

        // Gone for good: the flag is the director's again.
        rig.Director.woodenStick01_Animator_Round = false;
        rig.Runtime.Frames(3, Frame);
        Assert.False(rig.Director.woodenStick01_Animator_Round);
    }

    [Fact]
    public void Transfer_WithDisabledController_LeavesTheFlagAlone()
    {
        using var rig = new Rig();
        var (prop, controller, _) = rig.Prop(0.2f);
        controller.Enabled = false;
        rig.Director.woodenStick01_Animator_Round = true;

        rig.Runtime.Frames(10, Frame);

        Assert.True(rig.Director.woodenStick01_Animator_Round);
        Assert.Null(prop.Transform.Parent);
    }

    [Fact]
    public void Follow_CopiesPoseAndActivity_EveryFrame()
    {
        using var rig = new Rig();
        var leader = rig.Scene.CreateObject("Beaker");
        var liquid = rig.Scene.CreateObject("BeakerWater");
        var follow = rig.Scene.CreateObject("Follower").AddComponent<ActiveFollow>();
        follow.followed = leader;
        follow.follow = liquid;

        leader.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), MathX.Euler(10, 20, 30));
        rig.Runtime.Frame(Frame);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), liquid.Transform.Position) < 1e-5f);
        Assert.True(MathF.Abs(Quaternion.Dot(leader.Transform.Rotation, liquid.Transform.Rotation)) > 0.99999f);

        leader.SetActive(false);
        rig.Runtime.Frame(Frame);
        Assert.False(liquid.ActiveSelf);
        leader.SetActive(true);
        rig.Runtime.Frame(Frame);
        Assert.True(liquid.ActiveSelf);
    }

    [Fact]
    public void Follow_SittingOnTheFollower_StaysOffOnceTheLeaderWasOff()
    {
        using var rig = new Rig();
        var leader = rig.Scene.CreateObject("Beaker");
        var liquid = rig.Scene.CreateObject("BeakerWater");
        var follow = liquid.AddComponent<ActiveFollow>();
        follow.followed = leader;
        follow.follow = liquid;

        leader.SetActive(false);
        rig.Runtime.Frame(Frame);
        leader.SetActive(true);
        rig.Runtime.Frames(3, Frame);

        Assert.False(liquid.ActiveSelf);
    }
}
