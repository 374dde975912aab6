using System.Collections;
using Highball.Engine.Core;

namespace Highball.Engine.SceneGraph;

/// <summary>
/// Maps originals to copies while a tree is cloned. References to objects or components inside the cloned
/// tree become references to their copies; references outside stay. Arrays and lists are copied (with their
/// elements remapped); <see cref="IDeepCloneable"/> values are deep-copied; other references are shared.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    public bool TryMap<T>(T original, out T copy) where T : EngineObject
    {
        if (_map.TryGetValue(original, out var c))
        {
            copy = (T)c;
            return true;
        }

        copy = original;
        return false;
    }

    public T? Map<T>(T? original) where T : EngineObject =>
        original is null ? null : _map.TryGetValue(original, out var c) ? (T)c : original;

    /// <summary>Remaps any field value: engine objects, arrays, lists, dictionaries and deep-cloneable data.</summary>
    public object? MapValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject o:
                return _map.TryGetValue(o, out var c) ? c : o;
            case IDeepCloneable d:
                return d.DeepClone();
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (int i = 0; i < array.Length; i++) copy.SetValue(MapValue(array.GetValue(i)), i);
                    return copy;
                }
        }

        var type = value.GetType();
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in (IList)value) list.Add(MapValue(item));
                return list;
            }

            if (def == typeof(Dictionary<,>))
            {
                var dict = (IDictionary)Activator.CreateInstance(type)!;
                foreach (DictionaryEntry e in (IDictionary)value) dict[MapValue(e.Key)!] = MapValue(e.Value);
                return dict;
            }
        }

        return value;
    }
}
