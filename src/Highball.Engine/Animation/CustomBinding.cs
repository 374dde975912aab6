using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>A float track handed to a content-supplied setter.</summary>
internal sealed class CustomBinding(string path, string key, ValueTrack track, Action<GameObject, float> apply)
    : ClipBinding(path, "custom:" + key)
{
    internal override ChannelBlend Blend => ChannelBlend.Linear;

    internal override Vector4 Evaluate(float time) => track.Evaluate(time);

    internal override (Action<Vector4> Apply, EngineObject? Owner)? Bind(GameObject target, Action<string> warnOnce, out string problem)
    {
        problem = string.Empty;
        return (v => apply(target, v.X), null);
    }
}
