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
    private readonly Option<bool> _realTime = new("--real-time") { Description = "Headless: use the real elapsed frame time instead of a fixed 1/60 s." };
    private readonly Option<string?> _audioOut = new("--audio-out") { Description = "Write the run's sound (effects and music) to a WAV file: 44.1 kHz stereo 16-bit." };
    private readonly Option<bool> _mute = new("--mute") { Description = "Start the window silent (M toggles the sound)." };
    private readonly Option<string?> _frameTimes = new("--frame-times") { Description = "Write every frame's update, render and whole-frame times with its stage to a CSV file." };
    private readonly Option<string?> _plot = new("--plot") { Description = "Draw the run's frame times (stages shaded, the 16.7 ms line) into an SVG file at exit." };
    private readonly Option<string?> _capture = new("--capture") { Description = "Record the window's frames into an animated .gif (or .mp4 when ffmpeg is on the PATH)." };
    private readonly Option<int> _captureEvery = Number<int>("--capture-every", "Capture every N-th frame (default 2).", "a whole number", 2);
    private readonly Option<int> _captureWidth = Number<int>("--capture-width", "Scale the captured frames down to at most this many pixels wide (16 to 540; default 540).", "a whole number", Diagnostics.RunCapture.MaxWidth);
    private readonly Option<bool> _overlay = new("--overlay") { Description = "Show the frame-time overlay from the start (F3 switches it)." };

    public CommandLine(LevelCatalog catalog)
    {
        _catalog = catalog;
        _root = new RootCommand("Highball: decorate a tall glass, stage by stage.\n\n" + ExitCodeHelp)
        {
            _level, _listLevels, _headless, _frames, _fixedDt, _seed, _autoplay, _screenshot, _report, _record, _replay, _uncapped, _disable,
            _realTime, _audioOut, _mute, _frameTimes, _plot, _capture, _captureEvery, _captureWidth, _overlay,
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

        Warn(result, error);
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
            DisabledComponents = Names(result.GetValue(_disable)),
            RecordPath = FullPath(result.GetValue(_record)),
            ReplayPath = FullPath(result.GetValue(_replay)),
            RealTime = result.GetValue(_realTime),
            AudioOutPath = FullPath(result.GetValue(_audioOut)),
            Mute = result.GetValue(_mute),
            FrameTimesPath = FullPath(result.GetValue(_frameTimes)),
            PlotPath = FullPath(result.GetValue(_plot)),
            CapturePath = FullPath(result.GetValue(_capture)),
            CaptureEvery = result.GetValue(_captureEvery),
            CaptureWidth = result.GetValue(_captureWidth),
            Overlay = result.GetValue(_overlay),
            Fullscreen = result.GetValue(_fullscreen),
            WindowSize = WindowSize(result),
        };
    }

    private const string ExitCodeHelp =
        "Exit codes: 0 done; 1 the run logged exceptions; 2 a bad option, a missing display or an output that cannot be written; "
        + "3 a replay ended elsewhere than recorded; 4 stopped before the end state without being asked to (a headless run's frame "
        + "cap without --frames, or a replay cut short by --frames); 130, 143, 129 stopped by SIGINT, SIGTERM, SIGHUP (report and "
        + "recording still written).";

    // Values the engine would change without a word: said once, and the run goes on with what the engine uses.
    private void Warn(ParseResult result, TextWriter error)
    {
        var limits = new Engine.Loop.FrameTime();
        if (result.GetValue(_fixedDt) is float s && (s < limits.MinDeltaTime || s > limits.MaxDeltaTime))
        {
            float used = Math.Clamp(s, limits.MinDeltaTime, limits.MaxDeltaTime);
            error.WriteLine(FormattableString.Invariant(
                $"warning: --fixed-dt {s} is outside the engine's frame time range ({limits.MinDeltaTime}–{limits.MaxDeltaTime} s); frames use {used} s."));
        }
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
            foreach (var option in new Option[] { _level, _seed, _fixedDt, _autoplay, _record, _realTime })
            {
                if (result.GetResult(option) is { Implicit: false }) problems.Add($"{option.Name} cannot be combined with --replay: the replay file decides the run.");
            }
        }

        if (!replay && !result.GetValue(_listLevels) && !_catalog.TryGet(ChosenLevel(result), out _))
        {
            var known = string.Join(", ", _catalog.Entries.Select(e => e.Index));
            problems.Add($"--level {result.GetValue(_level)} is not a level; known build indices: {(known.Length == 0 ? "none" : known)}.");
        }

        foreach (var option in new[] { _screenshot, _report, _record, _replay, _audioOut, _frameTimes, _plot, _capture })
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
        else if (result.GetResult(_disable) is not null)
        {
            var known = ComponentNames.Known();
            var unknown = Names(result.GetValue(_disable)).Where(n => !known.Contains(n)).ToList();
            if (unknown.Count > 0)
            {
                problems.Add($"--disable {string.Join(",", unknown)}: no behaviour type of that name (names are exact and case-sensitive, and only behaviours can be switched off); known: {string.Join(", ", known)}.");
            }
        }

        if (result.GetValue(_realTime) && result.GetResult(_fixedDt) is not null)
        {
            problems.Add("--real-time and --fixed-dt cannot be combined: choose one frame time.");
        }

        CheckDiagnostics(result, problems);
        CheckWindow(result, problems);
        if (result.GetValue(_headless) && result.GetResult(_screenshot) is not null)
        {
            problems.Add("--screenshot needs a window; it cannot be combined with --headless.");
        }

        return problems;
    }

    private void CheckDiagnostics(ParseResult result, List<string> problems)
    {
        if (result.GetValue(_captureEvery) < 1) problems.Add($"--capture-every must be at least 1 (got {result.GetValue(_captureEvery)}).");
        if (result.GetValue(_captureWidth) is < 16 or > Diagnostics.RunCapture.MaxWidth) problems.Add($"--capture-width must be from 16 to {Diagnostics.RunCapture.MaxWidth} pixels (got {result.GetValue(_captureWidth)}).");
        if (result.GetValue(_headless) && result.GetResult(_capture) is not null) problems.Add("--capture needs a window; it cannot be combined with --headless.");
        if (result.GetValue(_capture) is { } capture && !string.IsNullOrWhiteSpace(capture) && Diagnostics.RunCapture.Problem(capture) is { } format)
        {
            problems.Add(format);
        }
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

    private static string[] Names(string? list) => (list ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static string? FullPath(string? path) => path is null ? null : Path.GetFullPath(path);
}
