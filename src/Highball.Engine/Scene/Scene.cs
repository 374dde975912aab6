using System.Numerics;
using System.Reflection;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;

namespace Highball.Engine.Scene;

/// <summary>
/// One loaded level: its live objects, the scripts in tick order, its timed sequences, its resource store of
/// dormant templates and its engine systems. Destruction requested during a frame takes effect in
/// <see cref="FlushDestroyed"/> at the end of the frame; until then the object is still found.
/// </summary>
public sealed class Scene : IDisposable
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

    // ---- systems ----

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

    // ---- cloning ----

    /// <summary>Clones <paramref name="original"/> (a template or a live object) into the live scene. Under a parent it keeps the original's local values; without one it takes the original's world placement.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var clone = CloneTree(original, parent, out var created);
        if (parent is null)
        {
            clone.Transform.LocalPosition = original.Transform.Position;
            clone.Transform.LocalRotation = original.Transform.Rotation;
            clone.Transform.LocalScale = original.Transform.LossyScale;
        }

        Activate(created);
        return clone;
    }

    /// <summary>Clones at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var clone = CloneTree(original, parent, out var created);
        clone.Transform.Position = position;
        clone.Transform.Rotation = rotation;
        Activate(created);
        return clone;
    }

    private GameObject CloneTree(GameObject original, Transform? parent, out List<Component> created)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new MissingReferenceException($"Cannot clone '{original.Name}': it has been destroyed.");
        var map = new CloneMap();
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CloneObject(original, map, pairs);
        if (parent is null) _roots.Add(root);
        else root.Transform.SetParentRaw(parent);

        foreach (var (o, c) in pairs) o.CopyTo(c, map);
        created = pairs.Select(p => p.Copy).ToList();
        return root;
    }

    private GameObject CloneObject(GameObject original, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(this, original.Name, isTemplate: false) { Layer = original.Layer };
        copy.SetActiveRaw(original.ActiveSelf);
        copy.Transform.CopyLocalFrom(original.Transform);
        map.Add(original, copy);
        map.Add(original.Transform, copy.Transform);
        foreach (var c in original.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AddComponentInstance(cc, runCreationHook: false);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }

        for (int i = 0; i < original.Transform.ChildCount; i++)
        {
            var child = CloneObject(original.Transform.GetChild(i).GameObject, map, pairs);
            child.Transform.SetParentRaw(copy.Transform);
        }

        return copy;
    }

    private void Activate(List<Component> created)
    {
        foreach (var c in created) OnComponentAdded(c);
    }

    // ---- lifecycle plumbing ----

    internal void AddRoot(GameObject go)
    {
        if (!go.IsTemplate && !_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) b.Live = true;
        if (c is Script s)
        {
            s.Sequence = _nextScriptSequence++;
            s.Order = s.GetType().GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
            _scripts.Add(s);
            _pendingStart.Add(s);
            _scriptsNeedSort = true;
        }

        Invoke(c, "OnCreated", c.OnCreated);
        c.RefreshActiveState();
    }

    /// <summary>Runs a script or component callback, isolating and logging any exception.</summary>
    public void Invoke(Component who, string method, Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception($"{who.GetType().Name}.{method} on '{who.Name}'", ex);
        }
    }

    /// <summary>Runs Start for every script that is active and enabled and has not started yet (including ones those Starts create).</summary>
    public void StartPending()
    {
        // Starts follow tick order too: scripts that read the director at their start need its start first.
        _pendingStart.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var s = _pendingStart[i];
            if (s.IsDestroyed || s.Started) continue;
            if (!s.IsActiveAndEnabled) continue;
            s.Started = true;
            Invoke(s, nameof(Script.Start), s.Start);
        }

        _pendingStart.RemoveAll(s => s.Started || s.IsDestroyed);
    }

    internal void FixedStep(float fixedDt)
    {
        foreach (var s in Snapshot())
        {
            if (s.Started && s.IsActiveAndEnabled && !s.IsDestroyPending) Invoke(s, nameof(Script.FixedUpdate), s.FixedUpdate);
        }

        foreach (var sys in _systems.ToArray()) sys.FixedStep(fixedDt);
    }

    internal void ProcessInput(InputState input)
    {
        foreach (var sys in _systems.ToArray()) sys.ProcessInput(input);
    }

    internal void UpdateScripts()
    {
        foreach (var s in Snapshot())
        {
            if (s.Started && s.IsActiveAndEnabled && !s.IsDestroyed) Invoke(s, nameof(Script.Update), s.Update);
        }
    }

    internal void AfterSequences(float dt)
    {
        foreach (var sys in _systems.ToArray()) sys.AfterSequences(dt);
    }

    internal void LateUpdateScripts(float dt)
    {
        foreach (var s in Snapshot())
        {
            if (s.Started && s.IsActiveAndEnabled && !s.IsDestroyed) Invoke(s, nameof(Script.LateUpdate), s.LateUpdate);
        }

        foreach (var sys in _systems.ToArray()) sys.AfterLateUpdate(dt);
    }

    private List<Script> Snapshot()
    {
        SortScriptsIfNeeded();
        _tickSnapshot.Clear();
        _tickSnapshot.AddRange(_scripts);
        return _tickSnapshot;
    }

    private void SortScriptsIfNeeded()
    {
        if (!_scriptsNeedSort) return;
        _scripts.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        _scriptsNeedSort = false;
    }

    // ---- destruction ----

    /// <summary>Requests destruction of an object and its descendants at the end of this frame (or after a delay in seconds). Repeats are harmless.</summary>
    public void Destroy(GameObject target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed || target.IsTemplate) return;
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroys.Add((target, delay));
            return;
        }

        if (target.IsDestroyPending) return;
        MarkPending(target);
        _destroyObjects.Add(target);
    }

    private static void MarkPending(GameObject o)
    {
        o.IsDestroyPending = true;
        foreach (var c in o.Components) c.IsDestroyPending = true;
        for (int i = 0; i < o.Transform.ChildCount; i++) MarkPending(o.Transform.GetChild(i).GameObject);
    }

    public void DestroyComponent(Component c)
    {
        if (c is null || c.IsDestroyed || c.IsDestroyPending) return;
        if (c is Transform) throw new InvalidOperationException("A Transform cannot be destroyed on its own; destroy its object.");
        if (c.GameObjectOrNull is { IsTemplate: true }) return;
        c.IsDestroyPending = true;
        _destroyComponents.Add(c);
    }

    /// <summary>Ages delayed destroys and removes everything destroyed during the frame.</summary>
    internal void FlushDestroyed(float dt)
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, remaining) = _delayedDestroys[i];
            remaining -= dt;
            if (remaining <= 0f || target.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
            else
            {
                _delayedDestroys[i] = (target, remaining);
            }
        }

        // Handlers run here may request more destruction; loop until quiet.
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) RemoveComponent(c);

            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objs) RemoveObject(o);
        }

        _scripts.RemoveAll(s => s.IsDestroyed);
        foreach (var sys in _systems.ToArray()) sys.AfterFlush();
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) b.ForceInactive();
        if (c is Script s) Sequences.StopAll(s);
        Invoke(c, "OnDestroyed", c.OnDestroyed);
        c.IsDestroyed = true;
        c.GameObjectOrNull?.RemoveComponentInternal(c);
    }

    private void RemoveObject(GameObject o)
    {
        if (o.IsDestroyed) return;
        if (o.Transform.Parent is null) _roots.Remove(o);
        o.Transform.DetachForDestroy();
        RemoveTree(o);
    }

    private void RemoveTree(GameObject o)
    {
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--) RemoveTree(o.Transform.GetChild(i).GameObject);
        foreach (var c in o.Components.ToArray())
        {
            if (c is Transform) continue;
            RemoveComponent(c);
        }

        o.Transform.IsDestroyed = true;
        o.IsDestroyed = true;
        if (ReferenceEquals(MainCamera?.GameObjectOrNull, o)) MainCamera = null;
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
