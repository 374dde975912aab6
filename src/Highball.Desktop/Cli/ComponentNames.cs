using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Cli;

/// <summary>
/// The names <c>--disable</c> can switch off: every behaviour type (a component that can be disabled) in the game's
/// assemblies and in any other loaded assembly that builds on the engine (a test's fixture levels, say).
/// </summary>
public static class ComponentNames
{
    public static IReadOnlySet<string> Known()
    {
        var assemblies = new HashSet<System.Reflection.Assembly>
        {
            typeof(Behaviour).Assembly,
            typeof(Game.Painting.Bloom).Assembly,
            typeof(Content.Levels.GameLevels).Assembly,
            typeof(ComponentNames).Assembly,
        };
        string engine = typeof(Behaviour).Assembly.GetName().Name!;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!a.IsDynamic && a.GetReferencedAssemblies().Any(r => r.Name == engine)) assemblies.Add(a);
        }

        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var a in assemblies)
        {
            foreach (var t in Loadable(a))
            {
                if (!t.IsAbstract && typeof(Behaviour).IsAssignableFrom(t)) names.Add(t.Name);
            }
        }

        return names;
    }

    private static IEnumerable<Type> Loadable(System.Reflection.Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (System.Reflection.ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
