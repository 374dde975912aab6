using System.Numerics;
using Highball.Engine.Animation;

namespace Highball.Engine.Tests.Animation;

public sealed class EnableSwitchTests
{
    private static AnimFixture TwoStates(bool enabled)
    {
        var f = new AnimFixture(enabled);
        f.Controller.AddState("A", AnimFixture.RampX("A"))
            .AddState("B", AnimFixture.HoldX("B", -5f))
            .AddTransition("A", "B", t => t.AtExitTime(1f));
        return f;
    }

    [Fact]
    public void StartsSwitchedOff_NeitherAdvancesNorApplies()
    {
        using var f = TwoStates(enabled: false);
        f.Model.Transform.LocalPosition = new Vector3(42f, 1f, 2f);

        f.Frames(10);

        Assert.Equal(new Vector3(42f, 1f, 2f), f.Model.Transform.LocalPosition);
        Assert.Equal(("A", 0f), (f.Controller.CurrentStateName, f.Controller.NormalizedTime));
    }

    [Fact]
    public void SwitchedOffMidPlay_HoldsPoseAndTime()
    {
        using var f = TwoStates(enabled: true);
        f.Frames(3);
        f.Controller.Enabled = false;

        f.Frames(10);

        Assert.Equal(5f, f.ModelX, 4);
        Assert.Equal(("A", 0.5f), (f.Controller.CurrentStateName, f.Controller.NormalizedTime));
    }

    [Fact]
    public void SwitchedBackOn_RestartsFromEntryAtTimeZero()
    {
        using var f = TwoStates(enabled: true);
        f.Frames(6);
        Assert.Equal("B", f.Controller.CurrentStateName);
        f.Controller.Enabled = false;
        f.Frame();

        f.Controller.Enabled = true;
        Assert.Equal(("A", 0f), (f.Controller.CurrentStateName, f.Controller.NormalizedTime));
        f.Frame();
        Assert.Equal(("A", 0f, 0f), (f.Controller.CurrentStateName, f.Controller.NormalizedTime, f.ModelX));
        f.Frame();
        Assert.Equal(0.25f, f.Controller.NormalizedTime, 5);
    }

    [Fact]
    public void EnablingAnEnabledControllerEveryFrame_ChangesNothing()
    {
        using var plain = TwoStates(enabled: true);
        using var nagged = TwoStates(enabled: true);
        nagged.Rig.AddComponent<FrameAction>().OnUpdate = _ => nagged.Controller.Enabled = true;

        for (int i = 0; i < 7; i++)
        {
            plain.Frame();
            nagged.Frame();
            Assert.Equal((plain.Controller.CurrentStateName, plain.Controller.NormalizedTime, plain.ModelX),
                (nagged.Controller.CurrentStateName, nagged.Controller.NormalizedTime, nagged.ModelX));
        }

        Assert.Equal("B", nagged.Controller.CurrentStateName);
    }

    [Fact]
    public void EnabledByATick_StartsThatFrameAndFinishesAfterOnePlay()
    {
        using var f = TwoStates(enabled: false);
        f.Rig.AddComponent<FrameAction>().OnUpdate = frame =>
        {
            if (frame == 3) f.Controller.Enabled = true;
        };

        f.Frames(3);
        Assert.Equal(("A", 0f, 0f), (f.Controller.CurrentStateName, f.Controller.NormalizedTime, f.ModelX));
        f.Frames(3);
        Assert.Equal(0.75f, f.Controller.NormalizedTime, 5);
    }

    [Fact]
    public void InactiveObject_PausesItsController_AndReactivationRestartsIt()
    {
        using var f = TwoStates(enabled: true);
        f.Frames(3);
        f.Rig.SetActive(false);
        f.Frames(4);
        Assert.Equal(0.5f, f.Controller.NormalizedTime, 5);

        f.Rig.SetActive(true);
        f.Frame();

        Assert.Equal(("A", 0f), (f.Controller.CurrentStateName, f.Controller.NormalizedTime));
    }
}
