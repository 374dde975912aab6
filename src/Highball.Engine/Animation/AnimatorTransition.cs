namespace Highball.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another. It fires in the first frame in which every
/// condition holds and, with an exit time, the current state's normalized time has reached it. A transition
/// with neither conditions nor an exit time fires at exit time 1 (when the clip has played once). With a
/// blend duration the two states' poses crossfade over that many seconds. Configure it inside
/// <see cref="AnimatorController.AddTransition"/>; it is frozen afterwards so that clones can share it.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<TransitionCondition> _conditions = [];
    private float? _exitTime;
    private float _blendDuration;
    private bool _frozen;

    internal AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state's name, or null for a transition from any state.</summary>
    public string? From { get; }

    public string To { get; }

    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    /// <summary>Normalized time of the source state from which the transition may fire, or null for "any time".</summary>
    public float? ExitTime => _exitTime ?? (_conditions.Count == 0 ? 1f : null);

    /// <summary>Seconds of crossfade; 0 switches at once.</summary>
    public float BlendDuration => _blendDuration;

    /// <summary>Requires the bool parameter to equal <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value = true) =>
        AddCondition(new TransitionCondition(parameter, ConditionMode.BoolEquals, value));

    /// <summary>Requires the float parameter to be greater than <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenGreater(string parameter, float threshold) =>
        AddCondition(new TransitionCondition(parameter, ConditionMode.Greater, Threshold: threshold));

    /// <summary>Requires the float parameter to be less than <paramref name="threshold"/>.</summary>
    public AnimatorTransition WhenLess(string parameter, float threshold) =>
        AddCondition(new TransitionCondition(parameter, ConditionMode.Less, Threshold: threshold));

    /// <summary>Waits until the source state's normalized time reaches <paramref name="normalizedTime"/> (1 = one play).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        ThrowIfFrozen();
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        _exitTime = normalizedTime;
        return this;
    }

    /// <summary>Crossfades over <paramref name="seconds"/>.</summary>
    public AnimatorTransition Blend(float seconds)
    {
        ThrowIfFrozen();
        if (!float.IsFinite(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        _blendDuration = seconds;
        return this;
    }

    internal void Freeze() => _frozen = true;

    public override string ToString() => $"{From ?? "Any"} -> {To}";

    private AnimatorTransition AddCondition(TransitionCondition condition)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(condition.Parameter);
        _conditions.Add(condition);
        return this;
    }

    private void ThrowIfFrozen()
    {
        if (_frozen) throw new InvalidOperationException("A transition cannot change after it was added to a controller.");
    }
}
