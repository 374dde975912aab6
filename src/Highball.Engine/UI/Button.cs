using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// Calls <see cref="OnClick"/> callbacks, in order, when a press that began on the button is released over it.
/// Callbacks bound to components inside a cloned tree are rebound to the clone's copies.
/// </summary>
public sealed class Button : PointerTarget
{
    public List<Action> OnClick = [];

    internal override void Deliver(PointerEventData e)
    {
        if (e.Type != PointerEventType.Up) return;
        var system = Scene.GetSystem<UISystem>();
        if (system is null || system.HitTest(e.Position) != GameObject) return;
        foreach (var callback in OnClick.ToArray())
        {
            if (!CanReceive) return;
            Scene.Invoke(this, nameof(OnClick), callback);
        }
    }

    protected internal override void CopyTo(Component clone, CloneMap map)
    {
        base.CopyTo(clone, map);
        var copy = (Button)clone;
        copy.OnClick = OnClick.Select(a => Rebind(a, map)).ToList();
    }

    private static Action Rebind(Action action, CloneMap map)
    {
        if (action.Target is EngineObject target && map.MapValue(target) is EngineObject mapped && !ReferenceEquals(mapped, target)
            && action.GetInvocationList().Length == 1)
        {
            return (Action)Delegate.CreateDelegate(typeof(Action), mapped, action.Method);
        }

        return action;
    }
}
