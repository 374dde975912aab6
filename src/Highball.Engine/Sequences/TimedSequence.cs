using System.Collections;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Sequences;

/// <summary>
/// A running timed sequence: a routine that runs its first part inside the start call, then resumes once per
/// frame after the per-frame ticks. It may yield null (next frame), an <see cref="IWaitInstruction"/>, another
/// <see cref="IEnumerator"/> (run to its end first) or another <see cref="TimedSequence"/> (wait for it).
/// An exception ends the sequence where it was thrown; it is logged once.
/// </summary>
public sealed class TimedSequence
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;

    internal TimedSequence(Script owner, string name, IEnumerator routine, int startedFrame)
    {
        Owner = owner;
        Name = name;
        StartedFrame = startedFrame;
        _stack.Push(routine);
    }

    public Script Owner { get; }

    public string Name { get; }

    public int StartedFrame { get; }

    public bool IsDone { get; private set; }

    internal void Stop() => IsDone = true;

    /// <summary>Advances to the next wait; returns false when the sequence ended.</summary>
    internal void Step(float deltaTime, bool firstPart)
    {
        if (IsDone) return;
        if (!firstPart && !WaitOver(deltaTime)) return;
        _waitingOn = null;

        while (!IsDone)
        {
            if (_stack.Count == 0) { IsDone = true; return; }
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                IsDone = true;
                Owner.Scene.Runtime.Log.Exception($"{Owner.GetType().Name}.{Name} (sequence) on '{Owner.Name}'", ex);
                return;
            }

            if (IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsDone = true; return; }
                continue; // the parent resumes in the same frame
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    _waitingOn = top.Current;
                    return;
            }
        }
    }

    private bool WaitOver(float deltaTime) => _waitingOn switch
    {
        null => true,
        IWaitInstruction w => !w.KeepWaiting(deltaTime),
        TimedSequence other => other.IsDone,
        _ => true,
    };
}
