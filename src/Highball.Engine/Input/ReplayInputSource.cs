using Highball.Engine.Replay;

namespace Highball.Engine.Input;

/// <summary>
/// Plays a recording back: the host takes each frame's recorded raw frame time from <see cref="NextDeltaTime"/>
/// and passes it to <c>GameRuntime.Frame</c>, which then samples the frame's recorded input here. After the last
/// frame the pointer rests where it was, released.
/// </summary>
public sealed class ReplayInputSource(ReplayFile replay) : IInputSource
{
    private int _timeIndex;
    private int _inputIndex;
    private InputFrame _last;

    public ReplayFile Replay { get; } = replay;

    /// <summary>Frames whose time has been handed out.</summary>
    public int FramesPlayed => _timeIndex;

    public bool Finished => _timeIndex >= Replay.Frames.Count;

    /// <summary>The raw frame time of the next recorded frame, in seconds.</summary>
    public float NextDeltaTime()
    {
        if (Finished) throw new InvalidOperationException($"The replay has no frame after its {Replay.Frames.Count} frames.");
        return Replay.Frames[_timeIndex++].RawDeltaTime;
    }

    public InputFrame Sample(int frame, float deltaTime)
    {
        if (_inputIndex < Replay.Frames.Count)
        {
            _last = Replay.Frames[_inputIndex++].Input;
            return _last;
        }

        return InputFrame.Idle(_last.PointerPosition);
    }
}
