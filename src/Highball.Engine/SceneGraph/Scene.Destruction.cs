/*
 * Defers removal so that an object can still be found until the frame ends. Destroy and
 * DestroyComponent only mark and queue their targets, or list them with a delay. FlushDestroyed
 * ages the delays, drains both queues, drops destroyed scripts from the tick list and then runs
 * the systems' flush hooks.
 */
namespace Highball.Engine.SceneGraph;

/// <summary>Deferred destruction: requests during the frame, removal at the end-of-frame flush.</summary>
public sealed partial class Scene
{
    /// <summary>Requests destruction of an object and its descendants at the end of this frame (or after a delay in seconds). Repeats are harmless.</summary>
    public void Destroy(GameObject target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed || target.IsTemplate) return;
        // A zero, negative, NaN or infinite delay fails this test and is handled as a request for
        // the coming flush.
        if (delay > 0f && float.IsFinite(delay))
        {
            // The target is not marked pending while it waits, so an earlier request can still
            // overtake this one.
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
        // Runs backwards so that RemoveAt does not shift entries still to be visited. A delay of
        // 0.05 with steps of 0.02 leaves 0.03, then 0.01, and expires at the third flush.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, remaining) = _delayedDestroys[i];
            remaining -= dt;
            if (remaining <= 0f || target.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
                // Queues the target for the loop below, so it goes in this same flush; on an
                // already destroyed target it does nothing.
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
            // The queue is copied and cleared first, so requests made by OnDestroyed handlers land
            // in the emptied list and are taken by the next pass.
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) RemoveComponent(c);

            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objs) RemoveObject(o);
        }

        _scripts.RemoveAll(s => s.IsDestroyed);
        RunSystems(FramePhase.Flush, 0f);
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) b.ForceInactive();
        if (c is Script s) Sequences.StopAll(s);
        Invoke(c, "OnDestroyed", c.OnDestroyed);
        // Set only after OnDestroyed has run, since from here on the component compares equal to
        // null.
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
        // Children are removed before their parent's own components, so a parent's OnDestroyed
        // runs after those of its descendants.
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--) RemoveTree(o.Transform.GetChild(i).GameObject);
        foreach (var c in o.Components.ToArray())
        {
            if (c is Transform) continue;
            RemoveComponent(c);
        }

        o.Transform.IsDestroyed = true;
        o.IsDestroyed = true;
        // Compares by reference because o is already flagged destroyed, and == would treat it as
        // null.
        if (ReferenceEquals(MainCamera?.GameObjectOrNull, o)) MainCamera = null;
    }
}
