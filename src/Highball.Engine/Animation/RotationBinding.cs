using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>
/// The target's local rotation from quaternion keys. Neighbouring keys are joined by a slerp along the shorter
/// arc, so keys whose quaternions have opposite signs (Euler 170° then −170°) turn 20°, not 340°. A turn of
/// 180° or more between two keys therefore needs keys in between.
/// </summary>
internal sealed class RotationBinding : ClipBinding
{
    private readonly (float Time, Quaternion Value)[] _keys;
    private readonly Ease _ease;

    public RotationBinding(string path, ReadOnlySpan<(float Time, Quaternion Value)> keys, Ease ease)
        : base(path, "rotation")
    {
        if (keys.Length == 0) throw new ArgumentException("A rotation track needs at least one key.", nameof(keys));
        _keys = keys.ToArray();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 0; i < _keys.Length; i++) _keys[i].Value = MathX.SafeNormalize(_keys[i].Value);
        _ease = ease;
    }

    internal override ChannelBlend Blend => ChannelBlend.Rotation;

    internal override Vector4 Evaluate(float time)
    {
        var q = Sample(time);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    private Quaternion Sample(float time)
    {
        var keys = _keys;
        if (!(time > keys[0].Time)) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int hi = 1;
        while (keys[hi].Time < time) hi++;
        var (t0, q0) = keys[hi - 1];
        var (t1, q1) = keys[hi];
        float span = t1 - t0;
        if (span <= 0f) return q1;
        float u = (time - t0) / span;
        u = _ease switch
        {
            Ease.InOut => u * u * (3f - 2f * u),
            Ease.Step => 0f,
            _ => u,
        };
        // Quaternion.Slerp negates the far key when the dot product is negative: the shorter arc.
        return MathX.SafeNormalize(Quaternion.Slerp(q0, q1, u));
    }

    internal override (Action<Vector4> Apply, EngineObject? Owner)? Bind(GameObject target, Action<string> warnOnce, out string problem)
    {
        problem = string.Empty;
        var t = target.Transform;
        return (v => t.LocalRotation = new Quaternion(v.X, v.Y, v.Z, v.W), null);
    }
}
