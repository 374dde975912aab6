using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// A component that takes pointer events for its element. The <see cref="UISystem"/> routes a press to the
/// topmost element under the pointer that carries an enabled target, and that press's drags and release to the
/// same element. Adding one to a live object makes sure the scene routes UI input.
/// </summary>
public abstract class PointerTarget : Behaviour
{
    /// <summary>Whether this target can take events now: alive, enabled, its element active.</summary>
    public bool CanReceive => IsActiveAndEnabled && !IsDestroyPending;

    protected internal override void OnCreated() => UISystem.For(Scene).TrackTargets();

    internal abstract void Deliver(PointerEventData e);
}
