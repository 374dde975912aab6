namespace Highball.Engine.Core;

/// <summary>
/// The developer log: plain lines from the game and errors from isolated script failures. Each distinct
/// error is recorded once and then only counted, so a script that fails every frame cannot flood it.
/// Lines are kept in memory so tests and the run report can read them; a sink can echo them.
/// </summary>
public sealed class DevLog
{
    private readonly List<LogEntry> _entries = [];
    private readonly Dictionary<string, LogEntry> _errorsByKey = new(StringComparer.Ordinal);
    private const int MaxEntries = 10_000;

    /// <summary>Called for each new line (not for repeats). The desktop host prints them.</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>Frame number stamped on new lines.</summary>
    public int Frame { get; set; }

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Number of exceptions caught, repeats included.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>Number of distinct exceptions caught.</summary>
    public int DistinctErrorCount => _errorsByKey.Count;

    public IEnumerable<string> Lines => _entries.Select(e => e.Message);

    public void Info(string message) => Add(new LogEntry(Frame, LogLevel.Info, message, null));

    public void Warning(string message) => Add(new LogEntry(Frame, LogLevel.Warning, message, null));

    /// <summary>Records a warning only the first time its key is seen (missing references, unknown parameters).</summary>
    public void WarningOnce(string key, string message)
    {
        if (_errorsByKey.TryGetValue(key, out var e))
        {
            e.Count++;
            return;
        }

        var entry = new LogEntry(Frame, LogLevel.Warning, message, key);
        _errorsByKey[key] = entry;
        Add(entry);
    }

    /// <summary>Records an exception thrown by <paramref name="site"/> (a script method, a handler).</summary>
    public void Exception(string site, Exception exception)
    {
        ExceptionCount++;
        var top = exception.StackTrace?.Split('\n', 2)[0].Trim() ?? string.Empty;
        var key = $"{site}|{exception.GetType().FullName}|{exception.Message}|{top}";
        if (_errorsByKey.TryGetValue(key, out var existing))
        {
            existing.Count++;
            return;
        }

        var entry = new LogEntry(Frame, LogLevel.Error, $"{site}: {exception.GetType().Name}: {exception.Message} {top}".TrimEnd(), key);
        _errorsByKey[key] = entry;
        Add(entry);
    }

    public bool Contains(string message) => _entries.Any(e => e.Message == message);

    public void Clear()
    {
        _entries.Clear();
        _errorsByKey.Clear();
        ExceptionCount = 0;
    }

    private void Add(LogEntry entry)
    {
        if (_entries.Count < MaxEntries) _entries.Add(entry);
        Sink?.Invoke(entry);
    }
}
