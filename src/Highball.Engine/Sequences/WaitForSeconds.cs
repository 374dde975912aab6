namespace Highball.Engine.Sequences;

/// <summary>Waits until the summed frame time since the yield reaches the given seconds.</summary>
public sealed class WaitForSeconds(float seconds) : IWaitInstruction
{
    private float _elapsed;

    public float Seconds { get; } = seconds;

    public bool KeepWaiting(float deltaTime)
    {
        _elapsed += deltaTime;
        return _elapsed < Seconds;
    }
}
