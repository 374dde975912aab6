using System.Collections;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Sequences;

/// <summary>
/// The scene's timed sequences, resumed once per frame in the order they were started. A sequence started
/// in frame F runs its first part inside the start call and first resumes in frame F + 1, wherever it was
/// started. Sequences end with their script, and when their object is deactivated.
/// </summary>
public sealed class SequenceScheduler(Scene scene)
{
    private readonly List<TimedSequence> _running = [];
    private readonly List<TimedSequence> _snapshot = [];

    public int Count => _running.Count(s => !s.IsDone);

    public TimedSequence Start(Script owner, string name, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var seq = new TimedSequence(owner, name, routine, scene.Runtime.Time.FrameCount);
        _running.Add(seq);
        seq.Step(scene.Runtime.Time.DeltaTime, firstPart: true);
        return seq;
    }

    /// <summary>Ends every running sequence of that name on that script, before any of them resumes again.</summary>
    public void Stop(Script owner, string name)
    {
        foreach (var s in _running)
        {
            if (ReferenceEquals(s.Owner, owner) && s.Name == name) s.Stop();
        }
    }

    public void StopAll(Script owner)
    {
        foreach (var s in _running)
        {
            if (ReferenceEquals(s.Owner, owner)) s.Stop();
        }
    }

    /// <summary>Number of running copies of a name on a script.</summary>
    public int CountRunning(Script owner, string name) =>
        _running.Count(s => !s.IsDone && ReferenceEquals(s.Owner, owner) && s.Name == name);

    internal void StopForObjectTree(GameObject root)
    {
        foreach (var s in _running)
        {
            if (!s.IsDone && s.Owner.GameObjectOrNull is { } go && go.Transform.IsChildOf(root.Transform)) s.Stop();
        }
    }

    /// <summary>Resumes each running sequence once (those started this frame wait until the next).</summary>
    internal void ResumeAll(float deltaTime, int frame)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var s in _snapshot)
        {
            if (s.IsDone || s.StartedFrame >= frame) continue;
            if (s.Owner.IsDestroyed) { s.Stop(); continue; }
            s.Step(deltaTime, firstPart: false);
        }

        _running.RemoveAll(s => s.IsDone);
    }

    internal void Clear()
    {
        foreach (var s in _running) s.Stop();
        _running.Clear();
    }
}
