using Highball.Engine.Animation;

namespace Highball.Engine.Tests.Animation;

public sealed class TransitionTests
{
    private const int Never = -1;

    // frame whose per-frame tick sets "Go" (Never = not set), exit time (null = none), frame that shows state B
    public static readonly TheoryData<int, float?, int> BoolCases = new()
    {
        { 3, null, 3 },   // set in a tick, taken by the controller later in the same frame
        { 1, null, 1 },   // set in the controller's entry frame
        { Never, null, Never },
        { 2, 1f, 5 },     // bool early, waits for one play (normalized 1 at frame 5)
        { 7, 1f, 7 },     // play long done, bool late
        { 2, 0.5f, 3 },
        { Never, 0.5f, Never },
    };

    [Theory]
    [MemberData(nameof(BoolCases))]
    public void BoolTransition_FiresInTheExpectedFrame(int setFrame, float? exitTime, int expectedFrame)
    {
        using var f = new AnimFixture();
        f.Controller.AddBool("Go")
            .AddState("A", AnimFixture.RampX("A"))
            .AddState("B", AnimFixture.HoldX("B", -1f))
            .AddTransition("A", "B", t =>
            {
                t.When("Go");
                if (exitTime is float e) t.AtExitTime(e);
            });
        f.Rig.AddComponent<FrameAction>().OnUpdate = frame =>
        {
            if (frame == setFrame) f.Controller.SetBool("Go", true);
        };

        int seen = Never;
        for (int i = 0; i < 12 && seen == Never; i++)
        {
            f.Frame();
            if (f.Controller.CurrentStateName == "B") seen = f.FrameCount;
        }

        Assert.Equal(expectedFrame, seen);
        if (seen != Never) Assert.Equal(-1f, f.ModelX);
    }

    // parameter value, condition threshold, mode, fires
    public static readonly TheoryData<float, float, ConditionMode, bool> FloatCases = new()
    {
        { 5.5f, 5f, ConditionMode.Greater, true },
        { 5f, 5f, ConditionMode.Greater, false },
        { 4.9f, 5f, ConditionMode.Less, true },
        { 5f, 5f, ConditionMode.Less, false },
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void FloatCondition_IsStrict(float value, float threshold, ConditionMode mode, bool fires)
    {
        using var f = new AnimFixture();
        f.Controller.AddFloat("Speed", value)
            .AddState("A", AnimFixture.RampX("A"))
            .AddState("B", AnimFixture.HoldX("B", 0f))
            .AddTransition("A", "B", t => _ = mode == ConditionMode.Greater ? t.WhenGreater("Speed", threshold) : t.WhenLess("Speed", threshold));

        f.Frames(2);

        Assert.Equal(fires ? "B" : "A", f.Controller.CurrentStateName);
    }

    [Fact]
    public void ConditionsAllMustHold()
    {
        using var f = new AnimFixture();
        f.Controller.AddBool("Sink").AddBool("End")
            .AddState("A", AnimFixture.RampX("A"))
            .AddState("B", AnimFixture.HoldX("B", 0f))
            .AddTransition("A", "B", t => t.When("Sink").When("End", false));
        f.Controller.SetBool("Sink", true);
        f.Controller.SetBool("End", true);
        f.Frames(3);
        Assert.Equal("A", f.Controller.CurrentStateName);

        f.Controller.SetBool("End", false);
        f.Frame();
        Assert.Equal("B", f.Controller.CurrentStateName);
    }

    [Fact]
    public void Crossfade_KeepsTheLeftStateUntilTheBlendEnds_AndMixesThePoses()
    {
        using var f = new AnimFixture();
        f.Controller.AddBool("Go")
            .AddState("A", AnimFixture.HoldX("A", 0f))
            .AddState("B", AnimFixture.HoldX("B", 10f))
            .AddTransition("A", "B", t => t.When("Go").Blend(2 * AnimFixture.Dt));
        f.Frames(2);
        f.Controller.SetBool("Go", true);

        f.Frame(); // frame 3: the blend starts at weight 0
        Assert.Equal((true, "A", 0f), (f.Controller.IsInTransition, f.Controller.CurrentStateName, f.ModelX));
        Assert.Equal("B", f.Controller.NextStateName);

        f.Frame(); // halfway
        Assert.Equal(("A", 5f), (f.Controller.CurrentStateName, f.ModelX));
        Assert.Equal(0.75f, f.Controller.NormalizedTime, 5); // A's time still advances

        f.Frame(); // blend over: B has played for the blend's two frames
        Assert.Equal((false, "B", 10f), (f.Controller.IsInTransition, f.Controller.CurrentStateName, f.ModelX));
        Assert.Equal(0.5f, f.Controller.NormalizedTime, 5);
    }

    [Fact]
    public void AnyStateTransition_LeavesWhicheverStateIsCurrent_AndDoesNotRestartItsTarget()
    {
        using var f = new AnimFixture();
        f.Controller.AddBool("Failure")
            .AddState("A", AnimFixture.RampX("A"))
            .AddState("B", AnimFixture.RampX("B"))
            .AddState("Fail", AnimFixture.HoldX("Fail", 7f))
            .AddTransition("A", "B", t => t.AtExitTime(1f))
            .AddTransitionFromAny("Fail", t => t.When("Failure"));
        f.Frames(6);
        Assert.Equal("B", f.Controller.CurrentStateName);

        f.Controller.SetBool("Failure", true);
        f.Frames(3);

        Assert.Equal("Fail", f.Controller.CurrentStateName);
        Assert.Equal(0.5f, f.Controller.NormalizedTime, 5);
    }

    [Fact]
    public void TransitionWithoutConditions_WaitsForOnePlay()
    {
        using var f = new AnimFixture();
        f.Controller.AddState("A", AnimFixture.RampX("A")).AddState("B", AnimFixture.HoldX("B", 0f)).AddTransition("A", "B");

        f.Frames(4);
        Assert.Equal("A", f.Controller.CurrentStateName);
        f.Frame();
        Assert.Equal("B", f.Controller.CurrentStateName);
    }

    [Fact]
    public void Authoring_UnknownStatesAndLateEdits_Throw()
    {
        using var f = new AnimFixture();
        f.Controller.AddState("A", AnimFixture.RampX("A"));
        AnimatorTransition? kept = null;
        f.Controller.AddTransition("A", "A", t => kept = t.AtExitTime(1f));

        Assert.Throws<ArgumentException>(() => f.Controller.AddTransition("A", "Missing"));
        Assert.Throws<ArgumentException>(() => f.Controller.AddState("A", AnimFixture.RampX("A2")));
        Assert.Throws<InvalidOperationException>(() => kept!.Blend(1f));
    }
}
