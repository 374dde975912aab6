using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Input;
using Highball.Game.Director;

namespace Highball.Game.Tests.Director;

[Collection("Director")]
public sealed class DirectorSequenceTests
{
    // Waiting time, frame time, frames after the starting one until Steps has advanced, expected t in the log.
    public static readonly TheoryData<float, float, int, string> WaitingCases = new()
    {
        { 0f, 0.05f, 1, "0.05" },
        { 0.5f, 0.25f, 3, "0.75" },
        { 0.75f, 0.25f, 4, "1" },
        { -1f, 0.05f, 0, "0" },
    };

    [Theory]
    [MemberData(nameof(WaitingCases))]
    public void Waiting_AdvancesOnce_AfterItsTime_AndLogsStepsAndElapsed(float waitingTime, float dt, int frames, string elapsed)
    {
        using var f = new DirectorFixture(mode: 3);
        f.Runtime.Time.MaxDeltaTime = 0.25f;
        f.StartAt(40);
        f.Frame(dt);

        f.Director.StartSequence(nameof(GlobalManager.Waiting), waitingTime);
        for (int n = 0; n < frames; n++)
        {
            Assert.Equal(40, f.Director.Steps);
            f.Frame(dt);
        }

        Assert.Equal(41, f.Director.Steps);
        Assert.Equal(["40Waiting" + elapsed], f.Runtime.Log.Lines);
        f.Frames(5, dt);
        Assert.Equal(41, f.Director.Steps);
    }

    [Fact]
    public void LongGlass06End_AtQuarterSecondFrames_PlacesFourTimes_ThenParentsAndStartsTheTarget()
    {
        using var f = new DirectorFixture(mode: 3);
        f.Runtime.Time.MaxDeltaTime = 0.25f;
        f.StartAt(11);
        var glass = f.Director.LongGlass06!.Transform;
        var target = f.Director.LongGlass06Targer!.Transform;
        target.Rotation = MathX.Euler(0f, 90f, 0f);
        var p0 = glass.Position;

        var seen = new List<Vector3>();
        f.Director.StartSequence(nameof(GlobalManager.LongGlass06End));
        seen.Add(glass.Position);
        for (int n = 0; n < 3; n++)
        {
            f.Frame(0.25f);
            seen.Add(glass.Position);
        }

        Assert.Equal(11, f.Director.Steps);
        Assert.NotSame(target, glass.Parent);
        f.Frame(0.25f);

        float[] expected = [0f, 0.25f, 0.5f, 0.75f];
        Assert.Equal(expected.Select(i => Vector3.Lerp(p0, target.Position, i)), seen, (a, b) => MathX.ApproximatelyEqual(a, b));
        Assert.True(MathX.ApproximatelyEqual(Vector3.Lerp(p0, target.Position, 0.75f), glass.Position), "no placement at i = 1");
        Assert.Same(target, glass.Parent);
        Assert.True(f.Controller(f.Director.LongGlass06Targer).Enabled);
        Assert.Equal(12, f.Director.Steps);
    }

    [Fact]
    public void LongGlass06End_FollowsATargetThatMoves()
    {
        using var f = new DirectorFixture(mode: 3);
        f.Runtime.Time.MaxDeltaTime = 0.25f;
        f.StartAt(11);
        var glass = f.Director.LongGlass06!.Transform;
        var target = f.Director.LongGlass06Targer!.Transform;
        var p0 = glass.Position;
        f.Director.StartSequence(nameof(GlobalManager.LongGlass06End));
        target.Position = new Vector3(4f, 0f, 0f);
        f.Frame(0.25f);
        Assert.True(MathX.ApproximatelyEqual(Vector3.Lerp(p0, new Vector3(4f, 0f, 0f), 0.25f), glass.Position));
    }

    [Fact]
    public void MousedragRotation_TurnsByPointerTravelWhileHeld()
    {
        using var f = new DirectorFixture(mode: 3);
        f.StartAt(0);
        var turned = f.Scene.CreateObject("Turned");
        f.Input.Move(new Vector2(10f, 20f)).Press(new Vector2(10f, 20f)).MoveHeld(new Vector2(13f, 20f)).Release(new Vector2(13f, 20f));
        f.Director.StartSequence(nameof(GlobalManager.MousedragRotation), turned);
        f.Frames(4);

        // The press frame turns by nothing (the idle frame before it stored the position); the held move turns 3°.
        var expected = MathX.Euler(3f, 0f, 0f);
        Assert.True(Quaternion.Dot(expected, turned.Transform.Rotation) > 0.99999f, turned.Transform.EulerAngles.ToString());
        Assert.Equal(1, f.Scene.Sequences.CountRunning(f.Director, nameof(GlobalManager.MousedragRotation)));
    }
}
