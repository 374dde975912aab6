/*
 * Brings components to life and drives the script and system hooks of a frame. OnComponentAdded
 * numbers a new script and puts it in both the tick list and the start queue; StartPending starts
 * it once it is active, and the tick methods run only started scripts, over a sorted snapshot.
 * Script callbacks go through Invoke, which times them and logs what they throw, while RunSystems
 * calls the hook that belongs to the phase.
 */
using System.Reflection;
using Highball.Engine.Loop;

namespace Highball.Engine.SceneGraph;

/// <summary>Lifecycle plumbing: registering components, starting scripts and running the frame phases.</summary>
public sealed partial class Scene
{
    internal void AddRoot(GameObject go)
    {
        if (!go.IsTemplate && !_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) b.Live = true;
        if (c is Script s)
        {
            // The rising number breaks ties between equal orders, because List.Sort is not stable
            // and could otherwise shuffle them.
            s.Sequence = _nextScriptSequence++;
            // The lookup includes base classes, so a derived script takes its base's order unless
            // it declares its own.
            s.Order = s.GetType().GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
            _scripts.Add(s);
            _pendingStart.Add(s);
            _scriptsNeedSort = true;
        }

        // Invoke catches what OnCreated throws, so the active state below is refreshed even after
        // a failed hook.
        Invoke(c, "OnCreated", c.OnCreated);
        c.RefreshActiveState();
    }

    /// <summary>Runs a script or component callback, isolating and logging any exception.</summary>
    public void Invoke(Component who, string method, Action call)
    {
        using var timed = Runtime.Profiler.Time(who.GetType(), method);
        try
        {
            call();
        }
        catch (Exception ex)
        {
            // The exception ends here, so one failing callback does not keep the remaining scripts
            // from their turn.
            Runtime.Log.Exception($"{who.GetType().Name}.{method} on '{who.Name}'", ex);
        }
    }

    /// <summary>Runs Start for every script that is active and enabled and has not started yet (including ones those Starts create).</summary>
    public void StartPending()
    {
        // Starts follow tick order too: scripts that read the director at their start need its start first.
        _pendingStart.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        // Count is read again on each turn because a Start may append new scripts; a foreach would
        // throw on that change. Scripts appended here run after those already queued, whatever
        // their order, as the list is not sorted again in this pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var s = _pendingStart[i];
            if (s.IsDestroyed || s.Started) continue;
            if (!s.IsActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is not tried again.
            s.Started = true;
            Invoke(s, nameof(Script.Start), s.Start);
        }

        // Scripts that were inactive or disabled stay queued and are checked again at the next
        // call.
        _pendingStart.RemoveAll(s => s.Started || s.IsDestroyed);
    }

    internal void FixedStep(float fixedDt)
    {
        foreach (var s in Snapshot())
        {
            // A script already marked for destruction gets no further physics ticks, even when
            // several fixed steps fall in one frame.
            if (s.Started && s.IsActiveAndEnabled && !s.IsDestroyPending) Invoke(s, nameof(Script.FixedUpdate), s.FixedUpdate);
        }

        RunSystems(FramePhase.FixedStep, fixedDt);
    }

    internal void ProcessInput() => RunSystems(FramePhase.ProcessInput, 0f);

    internal void UpdateScripts() => TickScripts(FramePhase.Update);

    internal void AfterSequences(float dt) => RunSystems(FramePhase.AfterSequences, dt);

    internal void LateUpdateScripts(float dt)
    {
        TickScripts(FramePhase.LateUpdate);
        RunSystems(FramePhase.AfterLateUpdate, dt);
    }

    private void TickScripts(FramePhase phase)
    {
        foreach (var s in Snapshot())
        {
            // Checked at each script's turn and not when the snapshot is taken, so a script
            // switched off by an earlier one in this pass is skipped.
            if (!s.Started || !s.IsActiveAndEnabled || s.IsDestroyed) continue;
            if (phase == FramePhase.Update) Invoke(s, nameof(Script.Update), s.Update);
            else Invoke(s, nameof(Script.LateUpdate), s.LateUpdate);
        }
    }

    /// <summary>Runs each system's hook for <paramref name="phase"/>, in system order; systems added meanwhile wait for the next frame.</summary>
    private void RunSystems(FramePhase phase, float dt)
    {
        // Names the hook for the profiler and rejects phases without one before a system runs,
        // which leaves Flush as the only phase to reach the default case below.
        string hook = phase switch
        {
            FramePhase.FixedStep => nameof(ISceneSystem.FixedStep),
            FramePhase.ProcessInput => nameof(ISceneSystem.ProcessInput),
            FramePhase.AfterSequences => nameof(ISceneSystem.AfterSequences),
            FramePhase.AfterLateUpdate => nameof(ISceneSystem.AfterLateUpdate),
            FramePhase.Flush => nameof(ISceneSystem.AfterFlush),
            _ => throw new ArgumentOutOfRangeException(nameof(phase), phase, "Systems have no hook in this phase."),
        };
        foreach (var sys in _systems.ToArray())
        {
            using (Runtime.Profiler.Time(sys.GetType(), hook))
            {
                switch (phase)
                {
                    case FramePhase.FixedStep: sys.FixedStep(dt); break;
                    case FramePhase.ProcessInput: sys.ProcessInput(Runtime.Input); break;
                    case FramePhase.AfterSequences: sys.AfterSequences(dt); break;
                    case FramePhase.AfterLateUpdate: sys.AfterLateUpdate(dt); break;
                    default: sys.AfterFlush(); break;
                }
            }
        }
    }

    /// <summary>
    /// Copies the tick list so that callbacks may add scripts during the loop. The one list is
    /// reused, so a result is valid only until the next call.
    /// </summary>
    private List<Script> Snapshot()
    {
        SortScriptsIfNeeded();
        _tickSnapshot.Clear();
        _tickSnapshot.AddRange(_scripts);
        return _tickSnapshot;
    }

    private void SortScriptsIfNeeded()
    {
        if (!_scriptsNeedSort) return;
        // Scripts with (order, sequence) of (0, 3), (-10, 5) and (0, 2) end up as (-10, 5), (0,
        // 2), (0, 3).
        _scripts.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        _scriptsNeedSort = false;
    }
}
