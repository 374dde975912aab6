using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>A named float or colour property of the target's first <see cref="IAnimatableProperties"/> component (its renderer's material).</summary>
internal sealed class MaterialBinding(string path, string property, ValueTrack track) : ClipBinding(path, "material:" + property)
{
    internal override ChannelBlend Blend => ChannelBlend.Linear;

    internal override Vector4 Evaluate(float time) => track.Evaluate(time);

    internal override (Action<Vector4> Apply, EngineObject? Owner)? Bind(GameObject target, Action<string> warnOnce, out string problem)
    {
        var props = target.GetComponent<IAnimatableProperties>();
        if (props is null)
        {
            problem = $"no renderer with animatable properties on '{target.Name}'";
            return null;
        }

        problem = string.Empty;
        string missing = $"'{target.Name}' has no material property '{property}'";
        Action<Vector4> apply = track.Kind == ValueKind.Color
            ? v =>
            {
                if (!props.TrySetAnimatedColor(property, ValueTrack.AsColor(v))) warnOnce(missing);
            }
        : v =>
        {
            if (!props.TrySetAnimatedFloat(property, v.X)) warnOnce(missing);
        };
        return (apply, props as EngineObject);
    }
}
