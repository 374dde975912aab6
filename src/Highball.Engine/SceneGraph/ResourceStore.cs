namespace Highball.Engine.SceneGraph;

/// <summary>
/// The scene's store of templates by name or path. Content registers a builder per name; the template is
/// built on first load, kept dormant (never started, ticked or destroyed), and the same template is returned
/// on every later load. Scripts clone templates with <see cref="Scene.Instantiate(GameObject, Transform?)"/>.
/// </summary>
public sealed class ResourceStore(Scene scene)
{
    private readonly Dictionary<string, Func<Scene, GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _loaded = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a template. The builder must make the object with <see cref="Scene.CreateTemplate"/>.</summary>
    public void Register(string name, Func<Scene, GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build;
        _loaded.Remove(name);
    }

    /// <summary>Registers an already built template.</summary>
    public void Add(string name, GameObject template)
    {
        if (!template.IsTemplate) throw new ArgumentException($"'{template.Name}' is a live object, not a template.", nameof(template));
        _loaded[name] = template;
    }

    public bool Contains(string name) => _loaded.ContainsKey(name) || _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys.Union(_loaded.Keys);

    /// <summary>The template of that name, or null (with one log line per missing name).</summary>
    public GameObject? Load(string name)
    {
        if (name is null) return null;
        if (_loaded.TryGetValue(name, out var t)) return t;
        if (!_builders.TryGetValue(name, out var build))
        {
            scene.Runtime.Log.WarningOnce($"resource|{name}", $"Resource '{name}' was not found in the resource store.");
            return null;
        }

        t = build(scene);
        if (!t.IsTemplate) throw new InvalidOperationException($"The builder of resource '{name}' made a live object; use Scene.CreateTemplate.");
        _loaded[name] = t;
        return t;
    }

    /// <summary>Loads a template and returns its component of type T, or null.</summary>
    public T? Load<T>(string name) where T : class => Load(name)?.GetComponent<T>();

    internal void Clear()
    {
        _loaded.Clear();
        _builders.Clear();
    }
}
