using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Highball.Engine.Sequences;

/// <summary>Finds a script's sequence method by name (returning IEnumerator, with zero or one parameter) and calls it.</summary>
internal static class SequenceMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_cache = new();

    public static IEnumerator Create(object script, string methodName, object? argument)
    {
        var method = s_cache.GetOrAdd((script.GetType(), methodName), static key =>
            key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == key.Item2 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1)
                .OrderBy(m => m.GetParameters().Length)
                .FirstOrDefault());
        if (method is null)
        {
            throw new MissingMethodException($"{script.GetType().Name} has no sequence method '{methodName}'.");
        }

        var parameters = method.GetParameters();
        object?[] args = parameters.Length == 0 ? [] : [ConvertArgument(argument, parameters[0].ParameterType)];
        return (IEnumerator)method.Invoke(script, args)!;
    }

    private static object? ConvertArgument(object? argument, Type type)
    {
        if (argument is null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(argument)) return argument;
        return Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}
