using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Liquids;

/// <summary>
/// Marks a prop that the main camera's grab controller can pick up, with its carry settings, and tells listeners
/// when it is touched (the press that picks it), held (every carried frame) and let go.
/// </summary>
public class CanGet : Script
{
    /// <summary>Listeners of the press that picks the prop, called in the order added.</summary>
    public sealed class TouchDelegate : ListenerList;

    /// <summary>Listeners called on every frame the prop is carried.</summary>
    public sealed class CatchDelegate : ListenerList;

    /// <summary>Listeners called when the prop is let go.</summary>
    public sealed class LetItGoDelegate : ListenerList;

    /// <summary>Callbacks without arguments or result, called in the order they were added.</summary>
    public abstract class ListenerList
    {
        private readonly List<Action> _listeners = [];

        public int Count => _listeners.Count;

        public void Add(Action listener)
        {
            ArgumentNullException.ThrowIfNull(listener);
            _listeners.Add(listener);
        }

        public void Invoke()
        {
            foreach (var listener in _listeners.ToArray()) listener();
        }
    }

    public bool bePickedUp;
    public GameObject? master;

    /// <summary>Euler angles in degrees applied after the prop is turned to face a surface.</summary>
    public Vector3 bePickedUpRotation;

    /// <summary>Carry distance along the pointer ray when no surface is under the pointer (world units).</summary>
    public float farFromCamera;

    /// <summary>Hover distance off the surface under the pointer (world units).</summary>
    public float farFromOther;

    /// <summary>Position follow rate per second; negative snaps.</summary>
    public float speedPos;

    /// <summary>Rotation follow rate per second; negative snaps.</summary>
    public float speedRot;

    // Listeners are run-time wiring added at start: a clone starts with none and its own scripts add theirs.
    public TouchDelegate? touchDelegate;
    public CatchDelegate? catchDelegate;
    public LetItGoDelegate? letItGoDelegate;

    protected override void CopyTo(Component clone, CloneMap map)
    {
        base.CopyTo(clone, map);
        var copy = (CanGet)clone;
        copy.touchDelegate = null;
        copy.catchDelegate = null;
        copy.letItGoDelegate = null;
    }

    public void AddTouch(Action listener) => (touchDelegate ??= new TouchDelegate()).Add(listener);

    public void AddCatch(Action listener) => (catchDelegate ??= new CatchDelegate()).Add(listener);

    public void AddLetItGo(Action listener) => (letItGoDelegate ??= new LetItGoDelegate()).Add(listener);

    public void Touch() => touchDelegate?.Invoke();

    public void Catch() => catchDelegate?.Invoke();

    public void LetItGo() => letItGoDelegate?.Invoke();
}
