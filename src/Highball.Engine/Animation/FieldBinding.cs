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

        if (fieldName.IndexOf('.') is var dot and > 0) return BindAxis(component, fieldName[..dot], fieldName[(dot + 1)..], out problem);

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

    // "LensShift.y": one axis of a public Vector2 or Vector3 field, driven by a float track.
    private (Action<Vector4> Apply, EngineObject? Owner)? BindAxis(Component component, string name, string axisName, out string problem)
    {
        var field = ComponentLookup.Field(component.GetType(), name);
        int axis = axisName switch { "x" => 0, "y" => 1, "z" => 2, _ => -1 };
        bool vector2 = field?.FieldType == typeof(Vector2);
        bool vector3 = field?.FieldType == typeof(Vector3);
        if (field is null || field.IsInitOnly || track.Kind != ValueKind.Float || axis < 0 || !(vector2 || vector3) || (vector2 && axis == 2))
        {
            problem = $"'{typeName}' has no writable public vector field '{name}' with an axis '{axisName}' for a float track";
            return null;
        }

        problem = string.Empty;
        Action<Vector4> apply = vector2
            ? v =>
            {
                var value = (Vector2)field.GetValue(component)!;
                value[axis] = ValueTrack.AsFloat(v);
                field.SetValue(component, value);
            }
        : v =>
        {
            var value = (Vector3)field.GetValue(component)!;
            value[axis] = ValueTrack.AsFloat(v);
            field.SetValue(component, value);
        };
        return (apply, component);
    }
}
