using System.Numerics;
using Highball.Engine.Core;

namespace Highball.Engine.SceneGraph;

/// <summary>
/// Placement of an object: local position, rotation and scale relative to the parent, and the world values
/// derived from them (cached, recomputed when an ancestor changes). Zero-scale parents are legal (shrinking
/// objects reach them) and never produce NaN: world-to-local conversions treat a zero axis as collapsing to 0.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = [];

    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Grows on every change of this transform's own local values (not of its ancestors).</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    public Transform Root => _parent is null ? this : _parent.Root;

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? GameObject.Scene.RootIndexOf(GameObject);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!MathX.IsFinite(value)) { ReportNonFinite(nameof(LocalPosition)); return; }
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!MathX.IsFinite(value)) { ReportNonFinite(nameof(LocalRotation)); return; }
            _localRotation = MathX.SafeNormalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!MathX.IsFinite(value)) { ReportNonFinite(nameof(LocalScale)); return; }
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees (z, x, y order), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (!MathX.IsFinite(value)) { ReportNonFinite(nameof(Position)); return; }
            LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (!MathX.IsFinite(value)) { ReportNonFinite(nameof(Rotation)); return; }
            var q = MathX.SafeNormalize(value);
            LocalRotation = _parent is null ? q : Quaternion.Inverse(_parent.Rotation) * q;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale as the product of local scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return _lossyScale; }
    }

    public Vector3 Forward => Vector3.Transform(MathX.Forward, Rotation);

    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/>; for a zero-scale object, a pseudo-inverse that collapses the zero axes.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (Matrix4x4.Invert(_localToWorld, out var inv)) return inv;
            var invScale = MathX.SafeDivide(Vector3.One, _lossyScale);
            return Matrix4x4.CreateTranslation(-_worldPosition)
                   * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(_worldRotation))
                   * Matrix4x4.CreateScale(invScale);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Rotates by Euler degrees in the object's own frame (right-multiplied).</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => Rotation = MathX.LookRotation(worldTarget - Position, MathX.Up);

    /// <summary>
    /// Re-parents. With <paramref name="keepWorldPose"/> the world position, rotation and scale stay (as far as
    /// a zero-scale or skewed parent allows); without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null)
        {
            for (var p = parent; p is not null; p = p._parent)
            {
                if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        var owner = GameObject;
        var scene = owner.Scene;
        if (_parent is not null) _parent._children.Remove(this);
        else scene.RemoveRoot(owner);

        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else scene.AddRoot(owner);

        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = MathX.SafeNormalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(
                    ps.X == 0 ? _localScale.X : worldScale.X / ps.X,
                    ps.Y == 0 ? _localScale.Y : worldScale.Y / ps.Y,
                    ps.Z == 0 ? _localScale.Z : worldScale.Z / ps.Z);
            }
        }

        MarkDirty();
        owner.OnHierarchyChanged();
    }

    /// <summary>Moves this object to a sibling position under the same parent.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.GameObject.Name == part) { next = c; break; }
            }

            if (next is null) return null;
            t = next;
        }

        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, other)) return true;
        }

        return false;
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);

    internal void DetachForDestroy()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>Sets the parent link without pose conversion (cloning builds trees this way).</summary>
    internal void SetParentRaw(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    protected internal override void CopyTo(Component clone, CloneMap map)
    {
        // Placement is copied by the cloner, which also builds the hierarchy.
    }

    private void MarkDirty()
    {
        Version++;
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = MathX.Trs(_localPosition, _localRotation, _localScale);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldPosition = new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
            _worldRotation = MathX.SafeNormalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }

        _dirty = false;
    }

    private void ReportNonFinite(string what)
    {
        var owner = GameObjectOrNull;
        owner?.Scene.Runtime.Log.WarningOnce($"nonfinite|{owner.Name}|{what}", $"Refused a non-finite {what} on '{owner.Name}'.");
    }
}
