using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>
/// A clip binding resolved against one controller's hierarchy. It resolves again when its object or
/// component is destroyed or when the object was moved under another parent (a detached prop is no longer at
/// the clip's path).
/// </summary>
internal sealed class BoundChannel(ClipBinding binding, Action<string, string> warnOnce)
{
    private GameObject? _target;
    private Transform? _parent;
    private Action<Vector4>? _apply;
    private EngineObject? _owner;

    public ClipBinding Binding { get; } = binding;

    /// <summary>Makes sure the channel points at a live target; false when it cannot be bound now.</summary>
    public bool Ready(GameObject root)
    {
        if (_apply is not null && _target is { IsDestroyed: false } && (_owner is null || !_owner.IsDestroyed)
            && (Binding.Path.Length == 0 || ReferenceEquals(_target.Transform.Parent, _parent)))
        {
            return true;
        }

        _apply = null;
        _target = Binding.Path.Length == 0 ? root : root.Transform.Find(Binding.Path)?.GameObject;
        if (_target is null)
        {
            // Keyed by path, so the three axes of one missing object make one line.
            warnOnce("path|" + Binding.Path, $"no object at path '{Binding.Path}'");
            return false;
        }

        var bound = Binding.Bind(_target, message => warnOnce(Binding.Key, message), out var problem);
        if (bound is null)
        {
            warnOnce(Binding.Key, problem);
            return false;
        }

        (_apply, _owner) = bound.Value;
        _parent = _target.Transform.Parent;
        return true;
    }

    public void Apply(Vector4 value) => _apply?.Invoke(value);
}
