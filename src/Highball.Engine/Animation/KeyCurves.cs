using Highball.Engine.Core;

namespace Highball.Engine.Animation;

/// <summary>Builds float curves from (time, value) keys with one easing for every segment.</summary>
internal static class KeyCurves
{
    public static AnimationCurve Build(ReadOnlySpan<(float Time, float Value)> points, Ease ease)
    {
        if (points.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(points));
        var sorted = points.ToArray();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        var keys = new Keyframe[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float inSlope = 0f, outSlope = 0f;
            switch (ease)
            {
                case Ease.Linear:
                    if (i > 0) inSlope = Slope(sorted[i - 1], sorted[i]);
                    if (i < sorted.Length - 1) outSlope = Slope(sorted[i], sorted[i + 1]);
                    break;
                case Ease.Step:
                    inSlope = outSlope = float.PositiveInfinity;
                    break;
            }

            keys[i] = new Keyframe(sorted[i].Time, sorted[i].Value, inSlope, outSlope);
        }

        return new AnimationCurve(keys);
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b)
    {
        float dt = b.Time - a.Time;
        return dt > 0f ? (b.Value - a.Value) / dt : 0f;
    }
}
