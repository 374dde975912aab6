using System.Numerics;
using Highball.Engine.Core;

namespace Highball.Engine.Tests.Core;

public class MathXTests
{
    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    public static TheoryData<Vector3, Vector3, Vector3> EulerRotatesAxes => new()
    {
        // Euler angles, vector in, vector out (left-handed: +y turn takes forward to right).
        { new Vector3(0, 90, 0), MathX.Forward, MathX.Right },
        { new Vector3(90, 0, 0), MathX.Forward, -MathX.Up },
        { new Vector3(0, 0, 90), MathX.Right, MathX.Up },
        // z first (right → up), then x (up → forward), then y (forward → right).
        { new Vector3(90, 90, 90), MathX.Right, MathX.Right },
        { new Vector3(0, 180, 0), MathX.Right, -MathX.Right },
    };

    [Theory]
    [MemberData(nameof(EulerRotatesAxes))]
    public void Euler_RotatesZFirstThenXThenY(Vector3 euler, Vector3 input, Vector3 expected)
    {
        AssertVector(expected, Vector3.Transform(input, MathX.Euler(euler)));
    }

    [Fact]
    public void Euler_EqualsProductOfSingleAxisTurns_YxZ()
    {
        var q = MathX.Euler(30, 45, 60);
        var product = MathX.Euler(0, 45, 0) * MathX.Euler(30, 0, 0) * MathX.Euler(0, 0, 60);
        var v = new Vector3(0.3f, -0.7f, 0.2f);
        AssertVector(Vector3.Transform(v, product), Vector3.Transform(v, q));
    }

    public static TheoryData<Vector3, Vector3> EulerReadBack => new()
    {
        { new Vector3(10, 20, 30), new Vector3(10, 20, 30) },
        { new Vector3(-10, -20, -30), new Vector3(350, 340, 330) },
        { new Vector3(0, 370, 0), new Vector3(0, 10, 0) },
        { new Vector3(45, 0, 0), new Vector3(45, 0, 0) },
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(80, 200, 10), new Vector3(80, 200, 10) },
    };

    [Theory]
    [MemberData(nameof(EulerReadBack))]
    public void ToEuler_ReadsBackInZeroTo360(Vector3 euler, Vector3 expected)
    {
        var back = MathX.ToEuler(MathX.Euler(euler));
        AssertVector(expected, back, 1e-2f);
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f - 1e-4f));
    }

    [Fact]
    public void ToEuler_AtGimbalLock_StillRebuildsTheSameRotation()
    {
        var q = MathX.Euler(90, 30, 20);
        var q2 = MathX.Euler(MathX.ToEuler(q));
        var v = new Vector3(0.2f, 0.5f, 0.9f);
        AssertVector(Vector3.Transform(v, q), Vector3.Transform(v, q2), 1e-3f);
    }

    [Fact]
    public void LookRotation_PointsForwardAndKeepsUp()
    {
        var q = MathX.LookRotation(new Vector3(1, 0, 1), MathX.Up);
        AssertVector(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(MathX.Forward, q));
        AssertVector(MathX.Up, Vector3.Transform(MathX.Up, q));
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 0)]
    public void LookRotation_ForwardParallelToUp_FallsBackWithoutNaN(float x, float y, float z)
    {
        var f = new Vector3(x, y, z);
        var q = MathX.LookRotation(f, MathX.Up);
        Assert.True(MathX.IsFinite(q));
        AssertVector(f, Vector3.Transform(MathX.Forward, q));
    }

    [Fact]
    public void SafeNormalize_OfZeroIsZero()
    {
        Assert.Equal(Vector3.Zero, MathX.SafeNormalize(Vector3.Zero));
        Assert.Equal(Vector3.Zero, MathX.SafeNormalize(new Vector3(float.NaN, 0, 0)));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    public void ApproximatelyEqual_UsesSquaredDistanceThreshold(float offset, bool equal)
    {
        Assert.Equal(equal, MathX.ApproximatelyEqual(Vector3.One, Vector3.One + new Vector3(offset, 0, 0)));
    }
}
