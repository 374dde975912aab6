using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>
/// A named, keyed animation of an object and its children, <see cref="Length"/> seconds long. Build it once
/// with the fluent methods and share it: controllers, states and clones all point at the same clip, so do not
/// add tracks to a clip that is already playing. Paths are slash-separated child names from the controller's
/// object ("" is the object itself); times are seconds from the clip's start; positions and scales are local.
/// <code>
/// var fly = new AnimationClip("Fly", 2f)
///     .Position("Model", Ease.InOut, (0f, new Vector3(0, 4, 0)), (1.5f, Vector3.Zero))
///     .Rotation("Model", (0f, new Vector3(0, 90, 0)), (1.5f, Vector3.Zero))
///     .Active("Model/Spray", (0f, false), (1.5f, true))
///     .Field("", "Tool", "amount", (0f, 0f), (2f, 1f));
/// </code>
/// Adding a second track for the same property replaces the first.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipBinding> _bindings = [];

    /// <param name="name">The clip's name (for logs and tools).</param>
    /// <param name="length">Duration of one play in seconds; must be positive.</param>
    /// <param name="loop">Whether the clip wraps around after <paramref name="length"/> instead of holding its last pose.</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be a positive number of seconds.");
        }

        Name = name ?? string.Empty;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one play.</summary>
    public float Length { get; }

    public bool Loop { get; private set; }

    public IReadOnlyList<ClipBinding> Bindings => _bindings;

    /// <summary>The clip-local time in seconds that a state time maps to: wrapped when looping, else clamped to [0, Length].</summary>
    public float SampleTime(float stateTime)
    {
        if (!float.IsFinite(stateTime) || stateTime <= 0f) return 0f;
        if (!Loop) return MathF.Min(stateTime, Length);
        float t = stateTime % Length;
        // The end of each play shows the last pose rather than snapping to the first.
        return t == 0f ? Length : t;
    }

    public AnimationClip Looping(bool loop = true)
    {
        Loop = loop;
        return this;
    }

    /// <summary>Adds (or replaces) a binding.</summary>
    public AnimationClip Add(ClipBinding binding)
    {
        ArgumentNullException.ThrowIfNull(binding);
        int i = _bindings.FindIndex(b => b.Key == binding.Key);
        if (i >= 0) _bindings[i] = binding;
        else _bindings.Add(binding);
        return this;
    }

    // ---- transform ----

    /// <summary>Local position keys, linear between keys.</summary>
    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) => Position(path, Ease.Linear, keys);

    /// <summary>Local position keys (x, y and z tracks).</summary>
    public AnimationClip Position(string path, Ease ease, params (float Time, Vector3 Value)[] keys) =>
        Vector(path, TransformChannel.LocalPosition, ease, keys);

    /// <summary>One axis of the local position from a curve.</summary>
    public AnimationClip Position(string path, Axis axis, AnimationCurve curve) =>
        Add(new TransformAxisBinding(path, TransformChannel.LocalPosition, axis, ValueTrack.Float(curve)));

    /// <summary>Local scale keys, linear between keys.</summary>
    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) => Scale(path, Ease.Linear, keys);

    public AnimationClip Scale(string path, Ease ease, params (float Time, Vector3 Value)[] keys) =>
        Vector(path, TransformChannel.LocalScale, ease, keys);

    /// <summary>One axis of the local scale from a curve.</summary>
    public AnimationClip Scale(string path, Axis axis, AnimationCurve curve) =>
        Add(new TransformAxisBinding(path, TransformChannel.LocalScale, axis, ValueTrack.Float(curve)));

    /// <summary>Local rotation keys as Euler angles in degrees (z, then x, then y), slerped along the shorter arc.</summary>
    public AnimationClip Rotation(string path, params (float Time, Vector3 EulerDegrees)[] keys) => Rotation(path, Ease.Linear, keys);

    public AnimationClip Rotation(string path, Ease ease, params (float Time, Vector3 EulerDegrees)[] keys)
    {
        var q = new (float, Quaternion)[keys.Length];
        for (int i = 0; i < keys.Length; i++) q[i] = (keys[i].Time, MathX.Euler(keys[i].EulerDegrees));
        return Add(new RotationBinding(path, q, ease));
    }

    /// <summary>Local rotation keys as quaternions, slerped along the shorter arc.</summary>
    public AnimationClip Rotation(string path, Ease ease, params (float Time, Quaternion Value)[] keys) =>
        Add(new RotationBinding(path, keys, ease));

    // ---- switches ----

    /// <summary>The object's active switch; each key holds until the next.</summary>
    public AnimationClip Active(string path, params (float Time, bool Value)[] keys) =>
        Add(new ActiveBinding(path, ValueTrack.Bool(keys)));

    /// <summary>The enabled switch of the first behaviour on the object whose type is named <paramref name="componentType"/>.</summary>
    public AnimationClip Enabled(string path, string componentType, params (float Time, bool Value)[] keys) =>
        Add(new EnabledBinding(path, componentType, ValueTrack.Bool(keys)));

    public AnimationClip Enabled<T>(string path, params (float Time, bool Value)[] keys) where T : Behaviour =>
        Enabled(path, typeof(T).Name, keys);

    // ---- script fields ----

    /// <summary>A public float field of the script whose type is named <paramref name="scriptType"/>, linear between keys.</summary>
    public AnimationClip Field(string path, string scriptType, string field, params (float Time, float Value)[] keys) =>
        Field(path, scriptType, field, Ease.Linear, keys);

    public AnimationClip Field(string path, string scriptType, string field, Ease ease, params (float Time, float Value)[] keys) =>
        Add(new FieldBinding(path, scriptType, field, ValueTrack.Float(keys, ease)));

    public AnimationClip Field(string path, string scriptType, string field, AnimationCurve curve) =>
        Add(new FieldBinding(path, scriptType, field, ValueTrack.Float(curve)));

    /// <summary>A public <see cref="Color"/> field, linear per channel between keys.</summary>
    public AnimationClip Field(string path, string scriptType, string field, params (float Time, Color Value)[] keys) =>
        Field(path, scriptType, field, Ease.Linear, keys);

    public AnimationClip Field(string path, string scriptType, string field, Ease ease, params (float Time, Color Value)[] keys) =>
        Add(new FieldBinding(path, scriptType, field, ValueTrack.Color(keys, ease)));

    /// <summary>A public bool field; each key holds until the next.</summary>
    public AnimationClip Field(string path, string scriptType, string field, params (float Time, bool Value)[] keys) =>
        Add(new FieldBinding(path, scriptType, field, ValueTrack.Bool(keys)));

    // ---- material properties ----

    /// <summary>A float property of the object's renderer material (any <see cref="IAnimatableProperties"/> component).</summary>
    public AnimationClip Material(string path, string property, params (float Time, float Value)[] keys) =>
        Add(new MaterialBinding(path, property, ValueTrack.Float(keys, Ease.Linear)));

    public AnimationClip Material(string path, string property, AnimationCurve curve) =>
        Add(new MaterialBinding(path, property, ValueTrack.Float(curve)));

    /// <summary>A colour property of the object's renderer material, linear per channel.</summary>
    public AnimationClip Material(string path, string property, params (float Time, Color Value)[] keys) =>
        Add(new MaterialBinding(path, property, ValueTrack.Color(keys, Ease.Linear)));

    /// <summary>A float track applied by <paramref name="apply"/> to the object at <paramref name="path"/>.</summary>
    public AnimationClip Custom(string path, string key, AnimationCurve curve, Action<GameObject, float> apply) =>
        Add(ClipBinding.Custom(path, key, curve, apply));

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : string.Empty)})";

    private AnimationClip Vector(string path, TransformChannel channel, Ease ease, (float Time, Vector3 Value)[] keys)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            var track = new (float, float)[keys.Length];
            for (int i = 0; i < keys.Length; i++) track[i] = (keys[i].Time, keys[i].Value[axis]);
            Add(new TransformAxisBinding(path, channel, (Axis)axis, ValueTrack.Float(track, ease)));
        }

        return this;
    }
}
