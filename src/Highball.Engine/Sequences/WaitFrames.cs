namespace Highball.Engine.Sequences;

/// <summary>Waits the given number of frames (1 is the same as yielding null).</summary>
public sealed class WaitFrames(int frames) : IWaitInstruction
{
    private int _left = frames;

    public bool KeepWaiting(float deltaTime) => --_left > 0;
}
