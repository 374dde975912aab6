using System.Numerics;
using System.Reflection;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;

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
            s.Sequence = _nextScriptSequence++;
            s.Order = s.GetType().GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
            _scripts.Add(s);
            _pendingStart.Add(s);
            _scriptsNeedSort = true;
        }

        Invoke(c, "OnCreated", c.OnCreated);
        c.RefreshActiveState();
    }

    /// <summary>Runs a script or component callback, isolating and logging any exception.</summary>
    public void Invoke(Component who, string method, Action call)
    {
        var profiler = Runtime.Profiler;
        long start = profiler is null ? 0 : FrameProfiler.Start();
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Runtime.Log.Exception($"{who.GetType().Name}.{method} on '{who.Name}'", ex);
        }

        profiler?.Stop(who.GetType(), method, start);
    }

    /// <summary>Runs Start for every script that is active and enabled and has not started yet (including ones those Starts create).</summary>
    public void StartPending()
    {
        // Starts follow tick order too: scripts that read the director at their start need its start first.
        _pendingStart.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var s = _pendingStart[i];
            if (s.IsDestroyed || s.Started) continue;
            if (!s.IsActiveAndEnabled) continue;
            s.Started = true;
            Invoke(s, nameof(Script.Start), s.Start);
        }

        _pendingStart.RemoveAll(s => s.Started || s.IsDestroyed);
    }

    internal void FixedStep(float fixedDt)
    {
        foreach (var s in Snapshot())
        {
            if (s.Started && s.IsActiveAndEnabled && !s.IsDestroyPending) Invoke(s, nameof(Script.FixedUpdate), s.FixedUpdate);
        }

        foreach (var sys in _systems.ToArray())
        {
            long start = Runtime.Profiler is null ? 0 : FrameProfiler.Start();
            sys.FixedStep(fixedDt);
            Runtime.Profiler?.Stop(sys.GetType(), nameof(ISceneSystem.FixedStep), start);
        }
    }

    internal void ProcessInput(InputState input)
    {
        foreach (var sys in _systems.ToArray())
        {
            long start = Runtime.Profiler is null ? 0 : FrameProfiler.Start();
            sys.ProcessInput(input);
            Runtime.Profiler?.Stop(sys.GetType(), nameof(ISceneSystem.ProcessInput), start);
        }
    }

    internal void UpdateScripts()
    {
        foreach (var s in Snapshot())
        {
            if (s.Started && s.IsActiveAndEnabled && !s.IsDestroyed) Invoke(s, nameof(Script.Update), s.Update);
        }
    }

    internal void AfterSequences(float dt)
    {
        foreach (var sys in _systems.ToArray())
        {
            long start = Runtime.Profiler is null ? 0 : FrameProfiler.Start();
            sys.AfterSequences(dt);
            Runtime.Profiler?.Stop(sys.GetType(), nameof(ISceneSystem.AfterSequences), start);
        }
    }

    internal void LateUpdateScripts(float dt)
    {
        foreach (var s in Snapshot())
        {
            if (s.Started && s.IsActiveAndEnabled && !s.IsDestroyed) Invoke(s, nameof(Script.LateUpdate), s.LateUpdate);
        }

        foreach (var sys in _systems.ToArray())
        {
            long start = Runtime.Profiler is null ? 0 : FrameProfiler.Start();
            sys.AfterLateUpdate(dt);
            Runtime.Profiler?.Stop(sys.GetType(), nameof(ISceneSystem.AfterLateUpdate), start);
        }
    }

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
        _scripts.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        _scriptsNeedSort = false;
    }
}
