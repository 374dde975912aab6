namespace Highball.Desktop.Cli;

/// <summary>
/// The files a run writes, checked before it starts so that no run is spent only to fail at its end: each one's
/// folder exists or can be made, it is not a directory, it can be written, and no two outputs (nor an output and
/// <c>--replay</c>'s input) name the same file. A new output option is one line in <see cref="Of"/>.
/// </summary>
public static class OutputPaths
{
    /// <summary>Every output option with its absolute path (null when not given).</summary>
    public static IEnumerable<(string Option, string? Path)> Of(HostOptions o) =>
    [
        ("--record", o.RecordPath),
        ("--report", o.ReportPath),
        ("--screenshot", o.ScreenshotPath),
        ("--audio-out", o.AudioOutPath),
        ("--frame-times", o.FrameTimesPath),
        ("--plot", o.PlotPath),
        ("--capture", o.CapturePath),
    ];

    /// <summary>What is wrong with the outputs of <paramref name="options"/>, one line each; empty when all is well.</summary>
    public static List<string> Check(HostOptions options)
    {
        var problems = new List<string>();
        var seen = new Dictionary<string, string>(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);
        if (options.ReplayPath is { } replay) seen[SameFileKey(replay)] = "--replay";
        var given = Of(options).Where(o => o.Path is not null).Select(o => (o.Option, Path: o.Path!)).ToList();
        foreach (var (option, path) in given)
        {
            if (seen.TryAdd(SameFileKey(path), option)) continue;
            string other = seen[SameFileKey(path)];
            problems.Add(other == "--replay"
                ? $"{option} {path} is the file --replay reads; writing it would destroy the recording."
                : $"{other} and {option} both name {path}; each output needs a file of its own.");
        }

        // Clashes first: the file checks below make missing folders, which a clash should not leave behind.
        if (problems.Count > 0) return problems;
        foreach (var (option, path) in given)
        {
            if (Problem(path) is { } why) problems.Add($"{option} {path}: {why}");
        }

        return problems;
    }

    // Why the file cannot be written, or null.
    private static string? Problem(string path)
    {
        if (Directory.Exists(path)) return "it is a directory; give a file path.";
        string? folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder)) return "it has no folder.";

        // The nearest existing ancestor must be a folder: a file there can never hold one.
        for (string? up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) return $"'{up}' is a file, so it cannot hold a folder.";
            if (Directory.Exists(up)) break;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"its folder cannot be made: {OneLine(e.Message)}";
        }

        // Writing is the only sure test of permission (root, read-only mounts, ACLs): a hidden file, gone on close.
        try
        {
            using var probe = new FileStream(Hosting.SafeFile.TemporaryBeside(path), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"its folder cannot be written to: {OneLine(e.Message)}";
        }

        // An existing file is replaced by a rename; one that another program holds locked must not be.
        if (File.Exists(path))
        {
            try
            {
                using var existing = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the file cannot be written: {OneLine(e.Message)}";
            }
        }

        return null;
    }

    // Two names of one file (a symbolic link and its target) compare equal.
    private static string SameFileKey(string path)
    {
        path = Path.GetFullPath(path);
        try
        {
            if (File.Exists(path) && new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } target) return Path.GetFullPath(target.FullName);
        }
        catch (IOException)
        {
            // A link loop: its own name is the best key there is.
        }

        return path;
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
