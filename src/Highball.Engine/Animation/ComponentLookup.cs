using System.Collections.Concurrent;
using System.Reflection;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>Finds components by type name and script fields by name; field look-ups are cached per type.</summary>
internal static class ComponentLookup
{
    // Read-only reflection results; safe to share across scenes and parallel tests.
    private static readonly ConcurrentDictionary<(Type Type, string Field), FieldInfo?> s_fields = new();

    /// <summary>The first live component whose type's name (or full name) is <paramref name="typeName"/>.</summary>
    public static Component? ByTypeName(GameObject target, string typeName)
    {
        foreach (var c in target.Components)
        {
            if (c.IsDestroyed) continue;
            var t = c.GetType();
            if (t.Name == typeName || t.FullName == typeName) return c;
        }

        return null;
    }

    /// <summary>A public instance field of <paramref name="type"/> (or a base type), or null.</summary>
    public static FieldInfo? Field(Type type, string name) =>
        s_fields.GetOrAdd((type, name), static key => key.Type.GetField(key.Field, BindingFlags.Instance | BindingFlags.Public));
}
