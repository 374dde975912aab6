namespace Highball.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the developer log. <see cref="Count"/> grows when the same error repeats.</summary>
public sealed class LogEntry(int frame, LogLevel level, string message, string? key)
{
    public int Frame { get; } = frame;
    public LogLevel Level { get; } = level;
    public string Message { get; } = message;

    /// <summary>Identity of a repeated error; null for plain lines.</summary>
    public string? Key { get; } = key;

    public int Count { get; internal set; } = 1;

    public override string ToString() => Count > 1 ? $"{Message} (x{Count})" : Message;
}
