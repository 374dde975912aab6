using System.Reflection;
using Highball.Engine.Core;
using Highball.Engine.Loop;

namespace Highball.Engine.SceneGraph;

/// <summary>
/// A part of a <see cref="GameObject"/>. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component is added to a live object or cloned into the scene
/// (templates in the resource store stay dormant and get no hooks);</item>
/// <item>for scripts, Start and the ticks (see <see cref="Script"/>);</item>
/// <item><see cref="OnDestroyed"/> once, at the end-of-frame flush after a destroy request or at scene unload.</item>
/// </list>
/// Components need a parameterless constructor so they can be cloned.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject
    {
        get
        {
            ThrowIfDestroyed();
            return _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
        }
    }

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public GameRuntime Runtime => Scene.Runtime;

    /// <summary>The owning object's name (for logs).</summary>
    public string Name => _gameObject?.Name ?? GetType().Name;

    internal GameObject? GameObjectOrNull => _gameObject;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>Creation hook: runs once when added to a live object or cloned, before any Start.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Runs once when the component leaves the scene (destroyed or scene unloaded).</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Called when the owner's active-in-hierarchy state or this component's enabled state changes.</summary>
    internal virtual void RefreshActiveState()
    {
    }

    /// <summary>
    /// Copies this component's state into a fresh clone. The default copies public instance fields and
    /// public read-write properties declared by subclasses, remapping references into the cloned tree.
    /// Engine components with private state override this.
    /// </summary>
    protected internal virtual void CopyTo(Component clone, CloneMap map)
    {
        foreach (var field in CloneFields.Of(GetType()))
        {
            field.SetValue(clone, map.MapValue(field.GetValue(this)));
        }
    }

    /// <summary>Requests destruction of this component at the end of the frame.</summary>
    public void Destroy() => _gameObject?.Scene.DestroyComponent(this);

    protected override string DescribeForErrors() => $"{_gameObject?.Name}/{GetType().Name}";

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>The public instance fields a clone copies, cached per type (thread-safe: tests run in parallel).</summary>
    private static class CloneFields
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

        public static FieldInfo[] Of(Type t) => s_cache.GetOrAdd(t, static type =>
            type.GetFields(BindingFlags.Instance | BindingFlags.Public)
                .Where(f => !f.IsInitOnly && !f.IsLiteral)
                .ToArray());
    }
}
