using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>The target object's active switch, stepped.</summary>
internal sealed class ActiveBinding(string path, ValueTrack track) : ClipBinding(path, "active")
{
    internal override ChannelBlend Blend => ChannelBlend.Step;

    internal override Vector4 Evaluate(float time) => track.Evaluate(time);

    internal override (Action<Vector4> Apply, EngineObject? Owner)? Bind(GameObject target, Action<string> warnOnce, out string problem)
    {
        problem = string.Empty;
        return (v => target.SetActive(ValueTrack.AsBool(v)), null);
    }
}
