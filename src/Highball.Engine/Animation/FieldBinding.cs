using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>A public float, <see cref="Color"/> or bool field of a script, found by type name and field name.</summary>
internal sealed class FieldBinding(string path, string typeName, string fieldName, ValueTrack track)
    : ClipBinding(path, typeName + "." + fieldName)
{
    internal override ChannelBlend Blend => track.Blend;

    internal override Vector4 Evaluate(float time) => track.Evaluate(time);

    internal override (Action<Vector4> Apply, EngineObject? Owner)? Bind(GameObject target, Action<string> warnOnce, out string problem)
    {
        var component = ComponentLookup.ByTypeName(target, typeName);
        if (component is null)
        {
            problem = $"no component of type '{typeName}' on '{target.Name}'";
            return null;
        }

        var field = ComponentLookup.Field(component.GetType(), fieldName);
        var expected = track.Kind switch
        {
            ValueKind.Float => typeof(float),
            ValueKind.Color => typeof(Color),
            _ => typeof(bool),
        };
        if (field is null || field.IsInitOnly || field.FieldType != expected)
        {
            problem = $"'{typeName}' has no writable public {expected.Name} field '{fieldName}'";
            return null;
        }

        problem = string.Empty;
        Action<Vector4> apply = track.Kind switch
        {
            ValueKind.Float => v => field.SetValue(component, ValueTrack.AsFloat(v)),
            ValueKind.Color => v => field.SetValue(component, ValueTrack.AsColor(v)),
            _ => v => field.SetValue(component, ValueTrack.AsBool(v)),
        };
        return (apply, component);
    }
}
