using Highball.Engine.Input;

namespace Highball.Engine.Replay;

/// <summary>One recorded frame: the raw frame time the host passed in (seconds, before clamping) and the input sampled in it.</summary>
public readonly record struct ReplayFrame(float RawDeltaTime, InputFrame Input);
