namespace Highball.Engine.SceneGraph;

/// <summary>A component with an enabled switch. It is "active and enabled" when enabled and its object is active in the hierarchy.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _lastActiveAndEnabled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshActiveState();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObjectOrNull is { ActiveInHierarchy: true, IsTemplate: false };

    /// <summary>Called when <see cref="IsActiveAndEnabled"/> turns true.</summary>
    protected virtual void OnBecameActive()
    {
    }

    /// <summary>Called when <see cref="IsActiveAndEnabled"/> turns false.</summary>
    protected virtual void OnBecameInactive()
    {
    }

    internal bool Live { get; set; }

    internal override void RefreshActiveState()
    {
        if (!Live) return;
        bool now = IsActiveAndEnabled && !IsDestroyPending;
        if (now == _lastActiveAndEnabled) return;
        _lastActiveAndEnabled = now;
        if (now) OnBecameActive();
        else OnBecameInactive();
    }

    internal void ForceInactive()
    {
        if (!_lastActiveAndEnabled) return;
        _lastActiveAndEnabled = false;
        OnBecameInactive();
    }

    protected internal override void CopyTo(Component clone, CloneMap map)
    {
        base.CopyTo(clone, map);
        ((Behaviour)clone)._enabled = _enabled;
    }
}
