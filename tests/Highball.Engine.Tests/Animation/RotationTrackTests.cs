using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;

namespace Highball.Engine.Tests.Animation;

public sealed class RotationTrackTests
{
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * MathX.Rad2Deg;

    public static readonly TheoryData<string, AnimationClip> AcrossHalfTurn = new()
    {
        // Euler 170° and −170° are 20° apart; their quaternions have opposite signs.
        { "euler", new AnimationClip("Turn", 1f).Rotation("Model", (0f, new Vector3(0, 170, 0)), (1f, new Vector3(0, -170, 0))) },
        {
            "quaternion, far key negated",
            new AnimationClip("Turn", 1f).Rotation("Model", Ease.Linear,
                (0f, MathX.Euler(0, 170, 0)), (1f, Quaternion.Negate(MathX.Euler(0, 190, 0))))
        },
    };

    [Theory]
    [MemberData(nameof(AcrossHalfTurn))]
    public void KeysAcross180_TurnTheShortWayWithoutFlips(string label, AnimationClip clip)
    {
        using var f = new AnimFixture();
        f.Controller.AddState("Turn", clip);
        var previous = Quaternion.Identity;

        for (int frame = 1; frame <= 17; frame++)
        {
            f.Frame();
            var q = f.Model.Transform.LocalRotation;
            Assert.True(AngleBetween(q, MathX.Euler(0, 180, 0)) <= 10.01f, $"{label}: frame {frame} is {MathX.ToEuler(q)}");
            if (frame > 1) Assert.True(AngleBetween(q, previous) <= 1.3f, $"{label}: jump at frame {frame}");
            previous = q;
        }

        Assert.Equal(0f, AngleBetween(MathX.Euler(0, 190, 0), f.Model.Transform.LocalRotation), 2);
    }

    [Fact]
    public void KeysEitherSideOfZero_MeetHalfwayAlongTheShortArc()
    {
        using var f = new AnimFixture();
        f.Controller.AddState("Turn", new AnimationClip("Turn", 0.25f)
            .Rotation("Model", (0f, new Vector3(0, 350, 0)), (0.25f, new Vector3(0, 30, 0))));

        f.Frames(3); // halfway in time

        Assert.Equal(0f, AngleBetween(MathX.Euler(0, 10, 0), f.Model.Transform.LocalRotation), 2);
    }

    [Fact]
    public void CrossfadeBetweenRotations_BlendsAlongTheShorterArc()
    {
        using var f = new AnimFixture();
        f.Controller.AddBool("Go")
            .AddState("A", new AnimationClip("A", 0.25f).Rotation("Model", (0f, new Vector3(0, 170, 0))))
            .AddState("B", new AnimationClip("B", 0.25f).Rotation("Model", Ease.Linear, (0f, Quaternion.Negate(MathX.Euler(0, 190, 0)))))
            .AddTransition("A", "B", t => t.When("Go").Blend(2 * AnimFixture.Dt));
        f.Frame();
        f.Controller.SetBool("Go", true);

        f.Frames(2); // blend starts, then halfway

        Assert.Equal(0f, AngleBetween(MathX.Euler(0, 180, 0), f.Model.Transform.LocalRotation), 2);
    }
}
