using Highball.Engine.Replay;
using Highball.Engine.Loop;

namespace Highball.Engine.Input;

/// <summary>
/// Passes another input source through unchanged and records every frame: the raw frame time the host gave the
/// runtime and the input the runtime received. Without an inner source it records what the runtime would do on
/// its own (the pointer resting, released).
/// </summary>
public sealed class RecordingInputSource(GameRuntime runtime, IInputSource? inner) : IInputSource
{
    private readonly List<ReplayFrame> _frames = [];

    public IInputSource? Inner { get; } = inner;

    public IReadOnlyList<ReplayFrame> Frames => _frames;

    public InputFrame Sample(int frame, float deltaTime)
    {
        var input = Inner?.Sample(frame, deltaTime) ?? InputFrame.Idle(runtime.Input.PointerPosition);
        _frames.Add(new ReplayFrame(runtime.Time.RawDeltaTime, input));
        return input;
    }

    /// <summary>The recording so far as a replay of <paramref name="level"/>, its end hash taken from the current scene.</summary>
    public ReplayFile ToReplay(int level, int seed, float? fixedDeltaTime) => new()
    {
        Level = level,
        Seed = seed,
        FixedDeltaTime = fixedDeltaTime,
        EndHash = SceneHash.Compute(runtime.CurrentScene),
        Frames = [.. _frames],
    };
}
