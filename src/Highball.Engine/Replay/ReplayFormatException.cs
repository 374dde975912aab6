namespace Highball.Engine.Replay;

/// <summary>A replay file that cannot be read: not a replay, from a newer format, truncated or corrupt.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
