using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>The enabled switch of the target's first behaviour whose type is named <c>typeName</c>, stepped.</summary>
internal sealed class EnabledBinding(string path, string typeName, ValueTrack track) : ClipBinding(path, "enabled:" + typeName)
{
    internal override ChannelBlend Blend => ChannelBlend.Step;

    internal override Vector4 Evaluate(float time) => track.Evaluate(time);

    internal override (Action<Vector4> Apply, EngineObject? Owner)? Bind(GameObject target, Action<string> warnOnce, out string problem)
    {
        if (ComponentLookup.ByTypeName(target, typeName) is not Behaviour b)
        {
            problem = $"no behaviour of type '{typeName}' on '{target.Name}'";
            return null;
        }

        problem = string.Empty;
        return (v => b.Enabled = ValueTrack.AsBool(v), b);
    }
}
