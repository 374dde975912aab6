using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>
/// One animated property of a clip: a keyed track and where it goes. <see cref="Path"/> is a slash-separated
/// list of child names from the controller's object ("" is the object itself). Bindings are immutable, so one
/// clip can be shared by every controller and clone that plays it.
/// </summary>
public abstract class ClipBinding
{
    private protected ClipBinding(string path, string property)
    {
        Path = (path ?? string.Empty).Trim('/');
        Property = property;
        Key = Path + "|" + property;
    }

    /// <summary>Child path from the controller's object; "" is the object itself.</summary>
    public string Path { get; }

    /// <summary>What is animated on the target ("position.x", "rotation", "active", "Type.field", ...).</summary>
    public string Property { get; }

    /// <summary>Identity of the animated property: two clips' bindings with the same key crossfade into each other.</summary>
    public string Key { get; }

    internal abstract ChannelBlend Blend { get; }

    /// <summary>The track's value at <paramref name="time"/> seconds into the clip.</summary>
    internal abstract Vector4 Evaluate(float time);

    /// <summary>
    /// Resolves the setter on <paramref name="target"/> (the object at <see cref="Path"/>). Returns null with a
    /// reason when the property cannot be found. The owner, when given, is the component the setter writes to:
    /// once it is destroyed the binding is resolved again.
    /// </summary>
    internal abstract (Action<Vector4> Apply, EngineObject? Owner)? Bind(GameObject target, Action<string> warnOnce, out string problem);

    /// <summary>
    /// A float track applied by a delegate: for properties the engine does not know (material values of a
    /// renderer, anything a content author wants). <paramref name="key"/> names the property for crossfades.
    /// </summary>
    public static ClipBinding Custom(string path, string key, AnimationCurve curve, Action<GameObject, float> apply) =>
        new CustomBinding(path, key, ValueTrack.Float(curve), apply);
}
