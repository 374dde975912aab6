namespace Highball.Engine.Core;

/// <summary>
/// A keyframed float-to-float curve with cubic Hermite segments. Outside the keys the curve holds the
/// first or last value (clamped). An empty curve evaluates to 0.
/// </summary>
public sealed class AnimationCurve : IDeepCloneable
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    /// <summary>The keys in time order (a copy).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value);
    }

    public int Length => _keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1), clamped outside.</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>An S-shaped curve from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>Builds a curve through the points with slopes chosen so the curve is smooth (Catmull-Rom-like).</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0f;
            if (points.Length > 1)
            {
                int a = Math.Max(0, i - 1), b = Math.Min(points.Length - 1, i + 1);
                float dt = points[b].Time - points[a].Time;
                slope = dt == 0 ? 0 : (points[b].Value - points[a].Value) / dt;
            }

            keys[i] = new Keyframe(points[i].Time, points[i].Value, slope, slope);
        }

        return new AnimationCurve(keys);
    }

    public void AddKey(Keyframe key) => _keys = Sorted([.. _keys, key]);

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (float.IsNaN(time)) time = keys[0].Time;
        if (time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        int hi = 1;
        while (keys[hi].Time < time) hi++;
        var k0 = keys[hi - 1];
        var k1 = keys[hi];
        float span = k1.Time - k0.Time;
        if (span <= 0f) return k1.Value;

        float u = (time - k0.Time) / span;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1;
        float h10 = u3 - 2 * u2 + u;
        float h01 = -2 * u3 + 3 * u2;
        float h11 = u3 - u2;
        float m0 = float.IsFinite(k0.OutTangent) ? k0.OutTangent : 0f;
        float m1 = float.IsFinite(k1.InTangent) ? k1.InTangent : 0f;
        // Infinite tangents mean a step; hold the left key's value.
        if (!float.IsFinite(k0.OutTangent) || !float.IsFinite(k1.InTangent)) return k0.Value;
        return h00 * k0.Value + h10 * span * m0 + h01 * k1.Value + h11 * span * m1;
    }

    public object DeepClone() => new AnimationCurve(_keys);

    private static Keyframe[] Sorted(Keyframe[]? keys)
    {
        if (keys is null || keys.Length == 0) return [];
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }
}
