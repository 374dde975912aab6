namespace Highball.Engine.Animation;

/// <summary>
/// A state of a controller: a clip played at <see cref="Speed"/> times its natural rate, further multiplied
/// by the float parameter <see cref="SpeedParameter"/> when one is named. Immutable, so clones share it.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed, string? speedParameter)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        SpeedParameter = speedParameter;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Playback rate (1 = the clip's own speed).</summary>
    public float Speed { get; }

    /// <summary>Name of a float parameter that multiplies <see cref="Speed"/>, or null.</summary>
    public string? SpeedParameter { get; }

    public override string ToString() => Name;
}
