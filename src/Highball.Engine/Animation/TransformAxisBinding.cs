using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>One axis of the target's local position or local scale.</summary>
internal sealed class TransformAxisBinding(string path, TransformChannel channel, Axis axis, ValueTrack track)
    : ClipBinding(path, (channel == TransformChannel.LocalPosition ? "position." : "scale.") + axis.ToString().ToLowerInvariant())
{
    internal override ChannelBlend Blend => ChannelBlend.Linear;

    internal override Vector4 Evaluate(float time) => track.Evaluate(time);

    internal override (Action<Vector4> Apply, EngineObject? Owner)? Bind(GameObject target, Action<string> warnOnce, out string problem)
    {
        problem = string.Empty;
        var t = target.Transform;
        int index = (int)axis;
        Action<Vector4> apply = channel == TransformChannel.LocalPosition
            ? v => t.LocalPosition = With(t.LocalPosition, index, v.X)
            : v => t.LocalScale = With(t.LocalScale, index, v.X);
        return (apply, null);
    }

    private static Vector3 With(Vector3 v, int index, float value)
    {
        v[index] = value;
        return v;
    }
}
