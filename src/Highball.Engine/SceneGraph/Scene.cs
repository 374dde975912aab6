using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.Sequences;

namespace Highball.Engine.SceneGraph;

/// <summary>
/// One loaded level: its live objects, the scripts in tick order, its timed sequences, its resource store of
/// dormant templates and its engine systems. Destruction requested during a frame takes effect in
/// <see cref="FlushDestroyed"/> at the end of the frame; until then the object is still found.
/// </summary>
public sealed partial class Scene : IDisposable
{
    private readonly List<GameObject> _roots = [];
    private readonly List<Script> _scripts = [];
    private bool _scriptsNeedSort;
    private readonly List<Script> _tickSnapshot = [];
    private readonly List<Script> _pendingStart = [];
    private readonly List<GameObject> _destroyObjects = [];
    private readonly List<Component> _destroyComponents = [];
    private readonly List<(GameObject Target, float Remaining)> _delayedDestroys = [];
    private readonly List<ISceneSystem> _systems = [];
    private readonly Dictionary<Type, ISceneSystem> _systemsByType = [];
    private long _nextScriptSequence;

    public Scene(GameRuntime runtime, string name = "Scene", int buildIndex = -1)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
        Sequences = new SequenceScheduler(this);
        Resources = new ResourceStore(this);
    }

    public GameRuntime Runtime { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    public SequenceScheduler Sequences { get; }

    public ResourceStore Resources { get; }

    /// <summary>The camera that draws to the screen, and the one scripts mean by "the main camera".</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Sky or clear colour behind everything.</summary>
    public Core.Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f);

    public IReadOnlyList<GameObject> Roots => _roots;

    public IReadOnlyList<ISceneSystem> Systems => _systems;

    public bool IsDisposed { get; private set; }

    /// <summary>Live scripts in tick order.</summary>
    public IReadOnlyList<Script> Scripts
    {
        get
        {
            SortScriptsIfNeeded();
            return _scripts;
        }
    }

    /// <summary>Makes a live object at the root (or under <paramref name="parent"/> with identity local placement).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, isTemplate: false);
        if (parent is null) _roots.Add(go);
        else go.Transform.SetParentRaw(parent);
        if (parent is not null && parent.GameObject.IsTemplate) go.IsTemplate = true;
        return go;
    }

    /// <summary>Makes a dormant template object (not in the scene; never started or ticked).</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name, isTemplate: true);
        if (parent is not null) go.Transform.SetParentRaw(parent);
        return go;
    }

    /// <summary>Finds a live root object by name, or an object by slash path from a root ("Rig/Camera").</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in _roots)
        {
            if (r.Name != parts[0] || r.IsDestroyed) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            if (t is not null) return t.GameObject;
        }

        return null;
    }

    /// <summary>Finds an object by name anywhere in the live hierarchy (depth-first, roots in order).</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var r in _roots)
        {
            var found = FindDeep(r.Transform, name);
            if (found is not null) return found;
        }

        return null;
    }

    private static GameObject? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name && !t.GameObject.IsDestroyed) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FindDeep(t.GetChild(i), name);
            if (f is not null) return f;
        }

        return null;
    }

    /// <summary>Every live component of type T, in hierarchy order (active or not).</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) list.AddRange(r.GetComponentsInChildren<T>(includeInactive: true));
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive: true);
            if (c is not null) return c;
        }

        return null;
    }


    public T? GetSystem<T>() where T : class, ISceneSystem => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddSystem<T>(Func<Scene, T> create) where T : class, ISceneSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = create(this);
        _systemsByType[typeof(T)] = system;
        int i = _systems.Count;
        while (i > 0 && _systems[i - 1].Order > system.Order) i--;
        _systems.Insert(i, system);
        return system;
    }

    /// <summary>Unloads: every live object is destroyed (OnDestroyed runs), then the systems are disposed.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        foreach (var r in _roots.ToArray()) Destroy(r);
        FlushDestroyed(0f);
        Sequences.Clear();
        foreach (var sys in _systems.ToArray()) sys.Dispose();
        _systems.Clear();
        _systemsByType.Clear();
        Resources.Clear();
        IsDisposed = true;
    }
}
