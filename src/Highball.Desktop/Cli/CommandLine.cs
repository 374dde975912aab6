using System.Globalization;
using System.CommandLine;
using System.CommandLine.Parsing;
using Highball.Content.Levels;

namespace Highball.Desktop.Cli;

/// <summary>
/// The host's command line. <see cref="Parse"/> turns arguments into <see cref="HostOptions"/> or into messages
/// for the user; values are checked against the level catalog so a bad level fails before anything starts.
/// </summary>
public sealed partial class CommandLine
{
    private readonly LevelCatalog _catalog;
    private readonly RootCommand _root;
    private readonly Option<int> _level = Number<int>("--level", "Build index of the level to start.", "a whole number", 0);
    private readonly Option<bool> _listLevels = new("--list-levels") { Description = "Print each level: index, name and mode, tab-separated." };
    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window or GPU." };
    private readonly Option<int?> _frames = Number<int?>("--frames", "Stop after this many frames.", "a whole number");
    private readonly Option<float?> _fixedDt = Number<float?>("--fixed-dt", "Use this fixed frame time in seconds instead of real time.", "a number of seconds");
    private readonly Option<int> _seed = Number<int>("--seed", "Seed of the game's random numbers.", "a whole number", 12345);
    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "Let the built-in player play the level." };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save a PNG of the last frame (windowed)." };
    private readonly Option<string?> _report = new("--report") { Description = "Write a JSON run report at exit." };
    private readonly Option<bool> _uncapped = new("--uncapped") { Description = "No vsync and no 60 fps cap (for measuring the frame rate)." };
    private readonly Option<string?> _disable = new("--disable") { Description = "Comma-separated component type names to switch off when a level loads (e.g. Bloom,MirrorMaterial)." };
    private readonly Option<string?> _record = new("--record") { Description = "Record the run's frame times and input to a replay file at exit." };
    private readonly Option<string?> _replay = new("--replay") { Description = "Play a replay file back (its level, seed and frame times) and check the end state matches." };

    public CommandLine(LevelCatalog catalog)
    {
        _catalog = catalog;
        _root = new RootCommand("Highball: decorate a tall glass, stage by stage.")
        {
            _level, _listLevels, _headless, _frames, _fixedDt, _seed, _autoplay, _screenshot, _report, _record, _replay, _uncapped, _disable,
        };
        AddWindowOptions();
    }

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the options, or null with <paramref name="exitCode"/> set when the
    /// parse already decided the outcome (help printed: 0; errors written to <paramref name="error"/>: 2).
    /// </summary>
    public HostOptions? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out int exitCode)
    {
        var result = _root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine($"error: {e.Message}");
            error.WriteLine("Run with --help to see the options.");
            exitCode = ExitCodes.Usage;
            return null;
        }

        // The root command has no action of its own, so any action here is help or version.
        if (result.Action is not null)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            if (result.Action is System.CommandLine.Help.HelpAction) output.Write(KeysHelp);
            return null;
        }

        var problems = Check(result);
        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine($"error: {p}");
            error.WriteLine("Run with --help to see the options.");
            exitCode = ExitCodes.Usage;
            return null;
        }

        exitCode = ExitCodes.Ok;
        return new HostOptions
        {
            Level = ChosenLevel(result),
            ListLevels = result.GetValue(_listLevels),
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            FixedDeltaTime = result.GetValue(_fixedDt),
            Seed = result.GetValue(_seed),
            Autoplay = result.GetValue(_autoplay),
            ScreenshotPath = FullPath(result.GetValue(_screenshot)),
            ReportPath = FullPath(result.GetValue(_report)),
            Uncapped = result.GetValue(_uncapped),
            DisabledComponents = (result.GetValue(_disable) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            RecordPath = FullPath(result.GetValue(_record)),
            ReplayPath = FullPath(result.GetValue(_replay)),
            Fullscreen = result.GetValue(_fullscreen),
            WindowSize = WindowSize(result),
        };
    }

    // Checked after parsing so that a value that did not even parse is reported once, by the parser.
    private List<string> Check(ParseResult result)
    {
        var problems = new List<string>();
        if (result.GetValue(_frames) is int n && n < 1) problems.Add($"--frames must be at least 1 (got {n}).");
        if (result.GetValue(_fixedDt) is float s && (!float.IsFinite(s) || s < 0f))
        {
            problems.Add($"--fixed-dt must be a finite number of seconds, 0 or more (got {s}).");
        }

        bool replay = result.GetResult(_replay) is not null;
        if (replay)
        {
            foreach (var option in new Option[] { _level, _seed, _fixedDt, _autoplay, _record })
            {
                if (result.GetResult(option) is { Implicit: false }) problems.Add($"{option.Name} cannot be combined with --replay: the replay file decides the run.");
            }
        }

        if (!replay && !result.GetValue(_listLevels) && !_catalog.TryGet(ChosenLevel(result), out _))
        {
            var known = string.Join(", ", _catalog.Entries.Select(e => e.Index));
            problems.Add($"--level {result.GetValue(_level)} is not a level; known build indices: {(known.Length == 0 ? "none" : known)}.");
        }

        foreach (var option in new[] { _screenshot, _report, _record, _replay })
        {
            if (result.GetResult(option) is not null && string.IsNullOrWhiteSpace(result.GetValue(option)))
            {
                problems.Add($"{option.Name} needs a file path.");
            }
        }

        if (result.GetResult(_disable) is not null && (result.GetValue(_disable) ?? "").Split(',').All(string.IsNullOrWhiteSpace))
        {
            problems.Add("--disable needs component type names, separated by commas.");
        }

        CheckWindow(result, problems);
        if (result.GetValue(_headless) && result.GetResult(_screenshot) is not null)
        {
            problems.Add("--screenshot needs a window; it cannot be combined with --headless.");
        }

        return problems;
    }

    // Without --level the game starts on its first level: build index 0, or the lowest one while 0 is missing.
    private int ChosenLevel(ParseResult result)
    {
        if (result.GetResult(_level) is { Implicit: false }) return result.GetValue(_level);
        return _catalog.TryGet(0, out _) || _catalog.Count == 0 ? 0 : _catalog.Entries.First().Index;
    }

    // The parser's own message names CLR types; this one says what the option wants.
    private static Option<T> Number<T>(string name, string description, string what, T? defaultValue = default)
    {
        var option = new Option<T>(name)
        {
            Description = description,
            CustomParser = r =>
            {
                string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                Type type = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
                if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return (T)(object)i;
                if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) return (T)(object)f;
                r.AddError($"{name} needs {what} (got '{text}').");
                return default!;
            },
        };
        if (defaultValue is not null) option.DefaultValueFactory = _ => defaultValue;
        return option;
    }

    private static string? FullPath(string? path) => path is null ? null : Path.GetFullPath(path);
}
