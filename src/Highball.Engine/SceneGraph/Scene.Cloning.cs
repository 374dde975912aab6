/*
 * Copies an object tree into the live scene in separate passes. CloneObject builds the new tree
 * and records each original with its copy, CloneTree then has the components copy their state with
 * that map at hand, and Activate registers the copies last. Both Instantiate overloads set the
 * placement before they activate, so creation hooks already see the final position.
 */
using System.Numerics;

namespace Highball.Engine.SceneGraph;

/// <summary>Cloning templates and live objects into the scene.</summary>
public sealed partial class Scene
{
    /// <summary>Clones <paramref name="original"/> (a template or a live object) into the live scene. Under a parent it keeps the original's local values; without one it takes the original's world placement.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var clone = CloneTree(original, parent, out var created);
        if (parent is null)
        {
            // With no parent the clone is a root, so its local values are its world values: an
            // original at local x 2 under an unrotated, unscaled parent at x 10 gives a clone at x
            // 12.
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

        // Waits until the whole tree is mapped, so a component's CopyTo can look up objects that
        // come later in the tree.
        foreach (var (o, c) in pairs) o.CopyTo(c, map);
        created = pairs.Select(p => p.Copy).ToList();
        return root;
    }

    private GameObject CloneObject(GameObject original, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(this, original.Name, isTemplate: false) { Layer = original.Layer };
        // The raw setter skips the hierarchy refresh and the sequence stop of SetActive, as the
        // copy is still incomplete.
        copy.SetActiveRaw(original.ActiveSelf);
        copy.Transform.CopyLocalFrom(original.Transform);
        map.Add(original, copy);
        map.Add(original.Transform, copy.Transform);
        foreach (var c in original.Components)
        {
            // The constructor has already made the copy's Transform, and its values were copied
            // above.
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            // The creation hook is held back because the component has no copied state yet;
            // Activate runs it.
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
}
