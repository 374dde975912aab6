namespace Highball.Engine.SceneGraph;

/// <summary>
/// A scene object: a name, a layer, an active switch, a <see cref="Transform"/> and components.
/// Objects are made by a <see cref="Scene"/> (live) or by its resource store (dormant templates, which are
/// never started, ticked or destroyed and exist only to be cloned).
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal GameObject(Scene scene, string name, bool isTemplate)
    {
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    /// <summary>True for resource-store templates and their descendants: dormant, never ticked.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Layer 0–31 for camera masks and ray-cast masks.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = Math.Clamp(value, 0, 31);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf) return false;
            }

            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (_activeSelf == active) return;
        _activeSelf = active;
        OnHierarchyChanged();
        if (!active && !IsTemplate) Scene.Sequences.StopForObjectTree(this);
    }

    /// <summary>Adds a component. On a live object its creation hook runs at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c, bool runCreationHook = true)
    {
        ThrowIfDestroyed();
        c.Attach(this);
        _components.Add(c);
        if (!IsTemplate && runCreationHook) Scene.OnComponentAdded(c);
    }

    /// <summary>The first component of type T (the first added wins), or null. Components pending destruction are still found.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }

        return list;
    }

    /// <summary>Depth-first search of this object and its descendants; inactive ones are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list;
    }

    /// <summary>This object first, then each ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }

        return null;
    }

    /// <summary>Requests destruction at the end of the frame, or after <paramref name="delay"/> seconds.</summary>
    public void Destroy(float delay = 0f) => Scene.Destroy(this, delay);

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    internal void OnHierarchyChanged()
    {
        if (IsTemplate) return;
        RefreshTree(this);
    }

    private static void RefreshTree(GameObject o)
    {
        foreach (var c in o._components) c.RefreshActiveState();
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) RefreshTree(t.GetChild(i).GameObject);
    }

    private static T? FindInChildren<T>(GameObject o, bool includeInactive) where T : class
    {
        var c = o.GetComponent<T>();
        if (c is not null) return c;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = FindInChildren<T>(child, includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    private static void CollectInChildren<T>(GameObject o, bool includeInactive, List<T> list) where T : class
    {
        if (!includeInactive && !o._activeSelf) return;
        foreach (var c in o._components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }

        var tr = o.Transform;
        for (int i = 0; i < tr.ChildCount; i++) CollectInChildren(tr.GetChild(i).GameObject, includeInactive, list);
    }

    internal void SetActiveRaw(bool active) => _activeSelf = active;

    protected override string DescribeForErrors() => Name;

    public override string ToString() => Name;
}
