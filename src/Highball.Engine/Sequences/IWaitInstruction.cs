namespace Highball.Engine.Sequences;

/// <summary>Something a timed sequence can yield to wait on. Asked once per frame at resume time.</summary>
public interface IWaitInstruction
{
    /// <summary>True while the sequence must keep waiting; <paramref name="deltaTime"/> is this frame's time.</summary>
    bool KeepWaiting(float deltaTime);
}
