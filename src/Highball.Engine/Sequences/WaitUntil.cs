namespace Highball.Engine.Sequences;

/// <summary>Waits until the condition holds, testing it once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IWaitInstruction
{
    public bool KeepWaiting(float deltaTime) => !condition();
}
