using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>
/// Plays clips on its object and children through a small state machine with bool and float parameters.
/// The <see cref="AnimationSystem"/> advances it once per frame, after timed sequences, by the frame time.
/// <list type="bullet">
/// <item>Enable switch: while switched off (or its object inactive) it neither advances nor applies, so the
/// animated objects hold their pose. Switching it on from off restarts it in its entry state at time 0;
/// setting <see cref="Behaviour.Enabled"/> to true while it is already on changes nothing.</item>
/// <item>Time: a state's time is 0 in the frame it is entered and grows by frame time × speed every later
/// frame. <see cref="NormalizedTime"/> is that time over the clip's length: 1 after one play, growing past 1
/// while the state stays current, looping clips included.</item>
/// <item>Transitions are tested once per frame after time advances, any-state transitions first, then in
/// the order added; at most one fires per frame, and none while a crossfade runs.</item>
/// <item>During a crossfade <see cref="CurrentStateName"/> and <see cref="NormalizedTime"/> stay those of the
/// state being left until the blend ends; the entered state then continues from the time it has played
/// during the blend.</item>
/// <item>Unknown parameters and state names are logged once per controller and name; nothing throws at run
/// time. Authoring mistakes (duplicate state, transition to an unknown state) throw at once.</item>
/// </list>
/// A clone gets the same states, transitions (shared, immutable) and current parameter values, and starts
/// from its entry state.
/// </summary>
public sealed partial class AnimatorController : Behaviour
{
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<string, AnimatorState> _statesByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = [];
    private string? _entryName;

    // Playback.
    private AnimatorState? _current;
    private float _time;
    private AnimatorState? _next;
    private float _nextTime;
    private float _blendElapsed;
    private float _blendDuration;
    private bool _needsEntry = true;
    private bool _skipAdvance;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state entered when the controller is switched on; the first state added unless set.</summary>
    public string EntryState
    {
        get => _entryName ?? (_states.Count > 0 ? _states[0].Name : string.Empty);
        set
        {
            if (!_statesByName.ContainsKey(value)) throw new ArgumentException($"No state named '{value}'.", nameof(value));
            _entryName = value;
        }
    }

    /// <summary>Adds a state playing <paramref name="clip"/> at <paramref name="speed"/>, optionally multiplied by a float parameter.</summary>
    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1f, string? speedParameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed));
        if (_statesByName.ContainsKey(name)) throw new ArgumentException($"The controller already has a state named '{name}'.", nameof(name));
        var state = new AnimatorState(name, clip, speed, speedParameter);
        _states.Add(state);
        _statesByName[name] = state;
        return this;
    }

    /// <summary>Adds a transition between two existing states, configured by <paramref name="configure"/>.</summary>
    public AnimatorController AddTransition(string from, string to, Action<AnimatorTransition>? configure = null)
    {
        RequireState(from, nameof(from));
        return AddTransitionCore(from, to, configure);
    }

    /// <summary>Adds a transition from whichever state is current (never from the target state to itself).</summary>
    public AnimatorController AddTransitionFromAny(string to, Action<AnimatorTransition>? configure = null) =>
        AddTransitionCore(null, to, configure);

    public bool HasState(string name) => name is not null && _statesByName.ContainsKey(name);

    /// <summary>The current state's name on the first layer (the entry state before the controller has run).</summary>
    public string CurrentStateName => _needsEntry || _current is null ? EntryState : _current.Name;

    /// <summary>Current state's time in seconds (scaled by its speed), 0 at entry.</summary>
    public float StateTime => _needsEntry || _current is null ? 0f : _time;

    /// <summary>Plays of the current state's clip so far: 0 at entry, 1 after one play, growing past 1.</summary>
    public float NormalizedTime => _needsEntry || _current is null ? 0f : _time / _current.Clip.Length;

    /// <summary>Whether a crossfade is running.</summary>
    public bool IsInTransition => _next is not null;

    /// <summary>The state being blended in, or null.</summary>
    public string? NextStateName => _next?.Name;

    /// <summary>Whether the current state is <paramref name="name"/>; a name the controller lacks is logged once.</summary>
    public bool IsInState(string name)
    {
        if (!HasState(name))
        {
            WarnOnce("state|" + name, $"AnimatorController on '{Name}' has no state '{name}'.");
            return false;
        }

        return CurrentStateName == name;
    }

    /// <summary>Jumps to a state at time 0 (cancelling a crossfade); it is shown from the next advance.</summary>
    public void Play(string stateName)
    {
        if (!_statesByName.TryGetValue(stateName ?? string.Empty, out var state))
        {
            WarnOnce("state|" + stateName, $"AnimatorController on '{Name}' has no state '{stateName}'.");
            return;
        }

        Enter(state);
        _needsEntry = false;
        _skipAdvance = true;
    }

    protected internal override void OnCreated() =>
        Scene.GetOrAddSystem(static _ => new AnimationSystem()).Register(this);

    protected override void OnBecameActive()
    {
        _needsEntry = true;
        _skipAdvance = false;
        CancelBlend();
    }

    protected internal override void CopyTo(Component clone, CloneMap map)
    {
        base.CopyTo(clone, map);
        var c = (AnimatorController)clone;
        c._states.AddRange(_states);
        foreach (var s in _states) c._statesByName[s.Name] = s;
        c._transitions.AddRange(_transitions);
        c._entryName = _entryName;
        CopyParametersTo(c);
    }

    /// <summary>One frame: enter or advance, test transitions, apply the pose. Called by <see cref="AnimationSystem"/>.</summary>
    internal void Advance(float deltaTime)
    {
        if (_states.Count == 0) return;
        if (_needsEntry || _current is null)
        {
            Enter(_statesByName[EntryState]);
            _needsEntry = false;
            _skipAdvance = false;
        }
        else if (_skipAdvance)
        {
            _skipAdvance = false;
        }
        else
        {
            _time = MathF.Max(0f, _time + deltaTime * SpeedOf(_current));
            if (_next is not null)
            {
                _nextTime = MathF.Max(0f, _nextTime + deltaTime * SpeedOf(_next));
                _blendElapsed += deltaTime;
                if (_blendElapsed >= _blendDuration) FinishBlend();
            }
        }

        if (_next is null) TryTransition();
        ApplyPose();
    }

    private AnimatorController AddTransitionCore(string? from, string to, Action<AnimatorTransition>? configure)
    {
        RequireState(to, nameof(to));
        var t = new AnimatorTransition(from, to);
        configure?.Invoke(t);
        t.Freeze();
        // Any-state transitions are tested before the current state's own.
        if (from is null) _transitions.Insert(_transitions.FindLastIndex(x => x.From is null) + 1, t);
        else _transitions.Add(t);
        return this;
    }

    private void RequireState(string name, string argument)
    {
        if (!HasState(name)) throw new ArgumentException($"No state named '{name}'; add states before their transitions.", argument);
    }

    private void TryTransition()
    {
        var current = _current!;
        foreach (var t in _transitions)
        {
            if (t.From is null ? t.To == current.Name : t.From != current.Name) continue;
            if (t.ExitTime is float exit && NormalizedTime < exit) continue;
            if (!ConditionsHold(t)) continue;
            var target = _statesByName[t.To];
            if (t.BlendDuration > 0f)
            {
                _next = target;
                _nextTime = 0f;
                _blendElapsed = 0f;
                _blendDuration = t.BlendDuration;
            }
            else
            {
                Enter(target);
            }

            return;
        }
    }

    private void Enter(AnimatorState state)
    {
        CancelBlend();
        _current = state;
        _time = 0f;
    }

    private void FinishBlend()
    {
        _current = _next;
        _time = _nextTime;
        CancelBlend();
    }

    private void CancelBlend()
    {
        _next = null;
        _nextTime = 0f;
        _blendElapsed = 0f;
        _blendDuration = 0f;
    }

    private float SpeedOf(AnimatorState state) =>
        state.SpeedParameter is { } p ? state.Speed * GetFloat(p) : state.Speed;

    private DevLog? Log => GameObjectOrNull?.Scene.Runtime.Log;

    private void WarnOnce(string what, string message) =>
        Log?.WarningOnce($"animator|{InstanceId}|{what}", message);
}
