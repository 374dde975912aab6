using System.Numerics;
using Highball.Engine.Core;

namespace Highball.Engine.Animation;

/// <summary>
/// An immutable keyed track of a float (in X), a colour (XYZW = RGBA) or a bool (X is 0 or 1, stepped).
/// </summary>
internal sealed class ValueTrack
{
    private readonly AnimationCurve[] _curves;
    private readonly (float Time, bool Value)[] _steps;

    private ValueTrack(ValueKind kind, AnimationCurve[] curves, (float Time, bool Value)[] steps)
    {
        Kind = kind;
        _curves = curves;
        _steps = steps;
    }

    public ValueKind Kind { get; }

    public ChannelBlend Blend => Kind == ValueKind.Bool ? ChannelBlend.Step : ChannelBlend.Linear;

    public static ValueTrack Float(AnimationCurve curve) =>
        new(ValueKind.Float, [(AnimationCurve)curve.DeepClone()], []);

    public static ValueTrack Float(ReadOnlySpan<(float Time, float Value)> keys, Ease ease) =>
        new(ValueKind.Float, [KeyCurves.Build(keys, ease)], []);

    public static ValueTrack Color(ReadOnlySpan<(float Time, Color Value)> keys, Ease ease)
    {
        var r = new (float, float)[keys.Length];
        var g = new (float, float)[keys.Length];
        var b = new (float, float)[keys.Length];
        var a = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var (t, c) = keys[i];
            r[i] = (t, c.R);
            g[i] = (t, c.G);
            b[i] = (t, c.B);
            a[i] = (t, c.A);
        }

        return new(ValueKind.Color, [KeyCurves.Build(r, ease), KeyCurves.Build(g, ease), KeyCurves.Build(b, ease), KeyCurves.Build(a, ease)], []);
    }

    public static ValueTrack Bool(ReadOnlySpan<(float Time, bool Value)> keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        var sorted = keys.ToArray();
        Array.Sort(sorted, static (x, y) => x.Time.CompareTo(y.Time));
        return new(ValueKind.Bool, [], sorted);
    }

    /// <summary>The value at <paramref name="time"/> seconds into the clip.</summary>
    public Vector4 Evaluate(float time)
    {
        switch (Kind)
        {
            case ValueKind.Float:
                return new Vector4(_curves[0].Evaluate(time), 0f, 0f, 0f);
            case ValueKind.Color:
                return new Vector4(_curves[0].Evaluate(time), _curves[1].Evaluate(time), _curves[2].Evaluate(time), _curves[3].Evaluate(time));
            default:
                // Before the first key the first key holds; afterwards the last key at or before the time.
                bool value = _steps[0].Value;
                for (int i = 1; i < _steps.Length && _steps[i].Time <= time; i++) value = _steps[i].Value;
                return new Vector4(value ? 1f : 0f, 0f, 0f, 0f);
        }
    }

    public static float AsFloat(Vector4 v) => v.X;

    public static Color AsColor(Vector4 v) => Core.Color.FromVector4(v);

    public static bool AsBool(Vector4 v) => v.X >= 0.5f;
}
