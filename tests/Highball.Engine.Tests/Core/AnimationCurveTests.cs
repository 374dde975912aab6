using Highball.Engine.Core;

namespace Highball.Engine.Tests.Core;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 2f)]
    [InlineData(10f, 3f)]
    public void Linear_InterpolatesAndClampsOutsideTheKeys(float t, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 1f, 1f, 3f);
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void Hermite_UsesTangents()
    {
        // Flat tangents make an S: the midpoint is the average, the quarter point is below the line.
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        Assert.True(curve.Evaluate(0.25f) < 0.25f);
    }

    [Fact]
    public void Empty_EvaluatesToZero_AndNaNTimeIsSafe()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(1f, AnimationCurve.Linear(0, 1, 1, 2).Evaluate(float.NaN));
    }

    [Fact]
    public void KeysAreSortedAndDeepCloneIsIndependent()
    {
        var curve = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0));
        Assert.Equal(0f, curve.Keys[0].Time);
        var copy = (AnimationCurve)curve.DeepClone();
        curve.AddKey(new Keyframe(2, 100));
        Assert.Equal(2, copy.Length);
        Assert.Equal(3, curve.Length);
    }
}
