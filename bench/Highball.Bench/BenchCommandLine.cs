using System.CommandLine;
using System.Globalization;
using Highball.Content.Levels;

namespace Highball.Bench;

/// <summary>
/// The bench's command line. Everything is checked before any suite runs, so a typo never starts a ten-minute run
/// or replaces the last results.
/// </summary>
public sealed class BenchCommandLine
{
    public const int Ok = 0;

    /// <summary>A row with a target missed it.</summary>
    public const int TargetMissed = 1;

    public const int Usage = 2;

    private readonly RootCommand _root;
    private readonly Option<bool> _quick = new("--quick") { Description = "Every suite with fewer frames and rounds; the rendered suite without its played runs." };
    private readonly Option<string[]> _only = new("--only")
    {
        Description = "Run only these suites (names separated by commas, any case): " + string.Join(", ", Suites.All.Select(s => s.Name)) + ".",
        AllowMultipleArgumentsPerToken = false,
    };
    private readonly Option<string?> _levels = new("--levels") { Description = "Build indices the level suite plays, separated by commas (e.g. 0,3)." };
    private readonly Option<string?> _rendered = new("--rendered")
    {
        Description = "Parts of the rendered suite, separated by commas: " + string.Join(", ", RenderedFrameRateBench.Parts) + " (default all).",
    };
    private readonly Option<string?> _baseline = new("--baseline")
    {
        Description = "Another build to compare the rendered threads rows with, run alternately in the same run: a source tree (it is published) or a published game's folder.",
    };
    private readonly Option<bool> _profile = new("--profile") { Description = "Print each level's hottest scripts and systems (level suite)." };
    private readonly Option<string?> _out = new("--out", "--json") { Description = "Where to write the JSON results (default bench-results.json in the current folder)." };
    private readonly Option<bool> _fingerprint = new("--fingerprint") { Description = "Print a hash of each level's end state and exit." };
    private readonly Option<int?> _firstFrame = new("--first-frame") { Hidden = true, Description = "Child process of the start-up suite." };

    public BenchCommandLine()
    {
        _root = new RootCommand("Highball's benchmarks: each row a value against a baseline measured in the same run.")
        {
            _quick, _only, _levels, _rendered, _profile, _out, _fingerprint, _firstFrame, _baseline,
        };
    }

    /// <summary>What a parse decided: run the bench with <see cref="Options"/>, or one of the other modes.</summary>
    public sealed record Parsed(BenchOptions? Options, int? FirstFrame = null, bool Fingerprint = false);

    /// <summary>
    /// Parses <paramref name="args"/>. Returns null with <paramref name="exitCode"/> set when the parse decided the
    /// outcome (help printed: 0; errors written to <paramref name="error"/>: 2).
    /// </summary>
    public Parsed? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        var result = _root.Parse(args);
        var problems = result.Errors.Select(e => e.Message).ToList();
        if (problems.Count == 0 && result.Action is not null)
        {
            // The root command has no action of its own: this is help or version.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        var suites = problems.Count == 0 ? ChosenSuites(result.GetValue(_only), problems) : [];
        var levels = problems.Count == 0 ? ChosenLevels(result.GetValue(_levels), problems) : null;
        var parts = problems.Count == 0 ? ChosenParts(result.GetValue(_rendered), problems) : null;
        if (result.GetResult(_out) is not null && string.IsNullOrWhiteSpace(result.GetValue(_out))) problems.Add("--out needs a file path.");
        string? baseline = problems.Count == 0 ? ChosenBaseline(result.GetValue(_baseline), problems) : null;
        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine($"error: {p}");
            error.WriteLine("Run with --help to see the options.");
            exitCode = Usage;
            return null;
        }

        exitCode = Ok;
        if (result.GetValue(_firstFrame) is int level) return new Parsed(null, FirstFrame: level);
        if (result.GetValue(_fingerprint)) return new Parsed(null, Fingerprint: true);
        return new Parsed(new BenchOptions
        {
            Quick = result.GetValue(_quick),
            Suites = suites,
            Levels = levels,
            Profile = result.GetValue(_profile),
            RenderedParts = parts!,
            BaselinePath = baseline,
            OutPath = Path.GetFullPath(result.GetValue(_out) ?? Path.Combine(Environment.CurrentDirectory, "bench-results.json")),
        });
    }

    private static List<string> ChosenSuites(string[]? only, List<string> problems)
    {
        var known = Suites.All.Select(s => s.Name).ToList();
        if (only is null || only.Length == 0) return known;
        var asked = only.SelectMany(o => o.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).ToList();
        var unknown = asked.Where(a => !known.Contains(a, StringComparer.OrdinalIgnoreCase)).ToList();
        if (asked.Count == 0) problems.Add($"--only needs suite names; known suites: {string.Join(", ", known)}.");
        foreach (var u in unknown) problems.Add($"--only {u}: no such suite; known suites: {string.Join(", ", known)}.");
        return known.Where(k => asked.Contains(k, StringComparer.OrdinalIgnoreCase)).ToList();
    }

    private static HashSet<int>? ChosenLevels(string? text, List<string> problems)
    {
        if (text is null) return null;
        var catalog = GameLevels.CreateCatalog();
        string known = string.Join(", ", catalog.Entries.Select(e => e.Index));
        var levels = new HashSet<int>();
        foreach (var item in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(item, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && catalog.TryGet(i, out _)) levels.Add(i);
            else problems.Add($"--levels: '{item}' is not a level; known build indices: {known}.");
        }

        return levels;
    }

    private static HashSet<string>? ChosenParts(string? text, List<string> problems)
    {
        var known = RenderedFrameRateBench.Parts;
        if (text is null) return new HashSet<string>(known);
        var parts = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (known.FirstOrDefault(k => k.Equals(item, StringComparison.OrdinalIgnoreCase)) is { } k) parts.Add(k);
            else problems.Add($"--rendered: '{item}' is not a part of the rendered suite; known parts: {string.Join(", ", known)}.");
        }

        return parts;
    }

    private static string? ChosenBaseline(string? path, List<string> problems)
    {
        if (path is null) return null;
        string full = Path.GetFullPath(path);
        if (PublishedGame.IsSourceTree(full) || File.Exists(Path.Combine(full, "Highball"))) return full;
        problems.Add($"--baseline {path}: neither a source tree (with Highball.slnx) nor a published game's folder (with Highball).");
        return null;
    }
}
