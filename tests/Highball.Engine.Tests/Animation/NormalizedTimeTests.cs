using System.Numerics;
using Highball.Engine.Animation;

namespace Highball.Engine.Tests.Animation;

public sealed class NormalizedTimeTests
{
    // frames run, clip loops, state speed, "Speed" parameter (null = none), expected normalized time
    public static readonly TheoryData<int, bool, float, float?, float> Cases = new()
    {
        { 1, false, 1f, null, 0f },     // the entry frame shows time 0
        { 2, false, 1f, null, 0.25f },
        { 5, false, 1f, null, 1f },     // one play after four advances
        { 9, false, 1f, null, 2f },     // keeps growing past 1 on a clip that holds
        { 9, true, 1f, null, 2f },      // and on a looping one
        { 11, true, 1f, null, 2.5f },
        { 3, false, 2f, null, 1f },
        { 3, false, 1f, 2f, 1f },       // parameter multiplies the state speed
        { 3, false, 0.5f, 4f, 1f },
        { 4, false, 1f, 0f, 0f },       // "Speed" 0 holds the state
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NormalizedTime_CountsPlaysOfTheClip(int frames, bool loop, float speed, float? speedParam, float expected)
    {
        using var f = new AnimFixture();
        if (speedParam is float s) f.Controller.AddFloat("Speed", s);
        f.Controller.AddState("Play", AnimFixture.RampX("Ramp", loop: loop), speed, speedParam is null ? null : "Speed");

        f.Frames(frames);

        Assert.Equal(expected, f.Controller.NormalizedTime, 5);
        Assert.Equal("Play", f.Controller.CurrentStateName);
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 2.5f)]
    public void PastOnePlay_LoopingClipWrapsWhileHoldingClipKeepsLastPose(bool loop, float expectedX)
    {
        using var f = new AnimFixture();
        f.Controller.AddState("Play", AnimFixture.RampX("Ramp", loop: loop));

        f.Frames(6); // normalized 1.25

        Assert.Equal(expectedX, f.ModelX, 4);
    }

    [Fact]
    public void LoopingClip_AtTheEndOfEachPlay_ShowsTheLastPose()
    {
        using var f = new AnimFixture();
        f.Controller.AddState("Play", AnimFixture.RampX("Ramp", loop: true));

        f.Frames(9); // normalized exactly 2

        Assert.Equal(10f, f.ModelX, 4);
    }

    [Fact]
    public void ExitTimeTransition_EntersNextStateAtZeroInTheFrameThePlayEnds()
    {
        using var f = new AnimFixture();
        f.Controller.AddState("A", AnimFixture.RampX("A"))
            .AddState("B", AnimFixture.HoldX("B", -3f))
            .AddTransition("A", "B", t => t.AtExitTime(1f));

        f.Frames(4);
        Assert.Equal(("A", 0.75f), (f.Controller.CurrentStateName, f.Controller.NormalizedTime));

        f.Frame();
        Assert.Equal(("B", 0f), (f.Controller.CurrentStateName, f.Controller.NormalizedTime));
        Assert.Equal(-3f, f.ModelX);

        f.Frame();
        Assert.Equal(0.25f, f.Controller.NormalizedTime, 5);
    }

    [Fact]
    public void ClipSampleTime_ClampsOrWraps()
    {
        var hold = new AnimationClip("Hold", 2f);
        var loop = new AnimationClip("Loop", 2f, loop: true);

        Assert.Equal([0f, 1f, 2f, 2f, 0f], new[] { -1f, 1f, 2f, 5f, float.NaN }.Select(hold.SampleTime));
        Assert.Equal([0f, 1f, 2f, 1f, 2f], new[] { -1f, 1f, 2f, 5f, 6f }.Select(loop.SampleTime));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Empty", 0f));
    }

    [Fact]
    public void PositionKeys_InOutEasing_StartsSlowAndPassesMidpointAtHalfTime()
    {
        using var f = new AnimFixture();
        f.Controller.AddState("Fly", new AnimationClip("Fly", 0.25f)
            .Position("Model", Ease.InOut, (0f, Vector3.Zero), (0.25f, new Vector3(8f, 0f, 0f))));

        f.Frames(2);
        float quarter = f.ModelX;
        f.Frame();

        Assert.InRange(quarter, 0.1f, 1.9f); // slower than the linear 2
        Assert.Equal(4f, f.ModelX, 4);
    }
}
