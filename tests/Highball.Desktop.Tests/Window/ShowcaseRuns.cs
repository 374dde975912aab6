using System.Diagnostics;
using System.Text.Json;
using Highball.Content.Levels;

namespace Highball.Desktop.Tests.Window;

/// <summary>
/// The showcase rendered once per configuration in a child process under a virtual X screen (shared by the tests
/// of a class): its screenshot as RGB rows and its run report. Null results when Xvfb is missing.
/// </summary>
public sealed class ShowcaseRuns : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-showcase-").FullName;
    private readonly Dictionary<string, Shot> _shots = [];

    public sealed record Shot(int Code, string Log, int Width, int Height, byte[] Rgb, JsonElement Report)
    {
        public (int R, int G, int B) Pixel(int x, int y)
        {
            int i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }

        public IEnumerable<(int R, int G, int B)> Region(int x0, int y0, int x1, int y1)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            {
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++) yield return Pixel(x, y);
            }
        }
    }

    public static string? Xvfb { get; } = FindOnPath("xvfb-run");

    public static string App => Path.Combine(AppContext.BaseDirectory, "Highball.dll");

    /// <summary>The showcase after <paramref name="frames"/> frames of 1/60 s with the given components switched off.</summary>
    public Shot Get(string? disable = null, int frames = 150)
    {
        string key = $"{disable}|{frames}";
        lock (_shots)
        {
            if (_shots.TryGetValue(key, out var shot)) return shot;
            string png = Path.Combine(_dir, $"shot{_shots.Count}.png"), report = Path.Combine(_dir, $"report{_shots.Count}.json");
            var args = new List<string>
            {
                "-a", "-n", Random.Shared.Next(200, 5000).ToString(), "-s", "-screen 0 1024x768x24", "dotnet", App, "--level", GameLevels.ShowcaseIndex.ToString(),
                "--frames", frames.ToString(), "--fixed-dt", "0.0166667", "--window", "540x960", "--screenshot", png, "--report", report,
            };
            if (disable is not null) args.AddRange(["--disable", disable]);
            (int Code, string Out, string Err) run = default;
            // Virtual X servers started back to back can race for a display number (hence the random first number):
            // try again then.
            for (int attempt = 0; attempt < 3; attempt++)
            {
                run = Run(Xvfb!, args);
                if (run.Code == 0 && File.Exists(png)) break;
                Thread.Sleep(1000);
            }

            string log = run.Out + run.Err;
            if (!File.Exists(png)) throw new InvalidOperationException($"no screenshot (exit {run.Code}):\n{log}");
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            shot = new Shot(run.Code, log, image.Width, image.Height, image.Data, doc.RootElement.Clone());
            _shots[key] = shot;
            return shot;
        }
    }

    /// <summary>
    /// Plays the game (its arguments in <paramref name="game"/>) under a virtual X screen of <paramref name="screen"/>
    /// until it writes its screenshot to <paramref name="png"/>: virtual X servers started back to back can race for
    /// a display number, so a run that wrote none is tried again, three times in all. The last run's exit code and output.
    /// </summary>
    public static (int Code, string Out, string Err) PlayToScreenshot(string png, IEnumerable<string> game, string screen = "1024x768x24",
        IReadOnlyDictionary<string, string>? environment = null, TimeSpan? timeout = null)
    {
        (int Code, string Out, string Err) run = default;
        for (int attempt = 0; attempt < 3 && !File.Exists(png); attempt++)
        {
            run = Run(Xvfb!, ["-a", "-n", Random.Shared.Next(5000, 9000).ToString(), "-s", $"-screen 0 {screen}", "dotnet", App, .. game, "--screenshot", png],
                timeout: timeout, environment: environment);
        }

        return run;
    }

    /// <summary>
    /// Plays the game (its arguments in <paramref name="game"/>) to its screenshot and run report, as
    /// <see cref="PlayToScreenshot"/> does, and reads both back; the files go with the call. A run that wrote no
    /// screenshot gives an empty picture and report, with its exit code and output.
    /// </summary>
    public static Shot PlayToShot(IEnumerable<string> game, IReadOnlyDictionary<string, string>? environment = null)
    {
        var dir = Directory.CreateTempSubdirectory("highball-shot-").FullName;
        try
        {
            string png = Path.Combine(dir, "shot.png"), report = Path.Combine(dir, "report.json");
            var run = PlayToScreenshot(png, [.. game, "--report", report], environment: environment);
            string log = run.Out + run.Err;
            if (!File.Exists(png)) return new Shot(run.Code, log, 0, 0, [], default);
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return new Shot(run.Code, log, image.Width, image.Height, image.Data, doc.RootElement.Clone());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Pixels of two RGB pictures of one size whose channels differ by more than <paramref name="levels"/> in any.</summary>
    public static int PixelsDiffering(byte[] a, byte[] b, int levels)
    {
        Xunit.Assert.Equal(a.Length, b.Length);
        int differing = 0;
        for (int i = 0; i < a.Length; i += 3)
        {
            int d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > levels) differing++;
        }

        return differing;
    }

    /// <summary>The window the decorating level is played in by <see cref="PlayDecoratingToShot"/>.</summary>
    public const int DecoratingWidth = 540, DecoratingHeight = 960;

    /// <summary>
    /// The decorating level played by its built-in player for <paramref name="frames"/> frames of 1/60 s, uncapped,
    /// in a window of <see cref="DecoratingWidth"/> × <see cref="DecoratingHeight"/>, to its screenshot and report
    /// (<see cref="PlayToShot"/>); the run must exit 0 with a picture of the window's size.
    /// </summary>
    public static Shot PlayDecoratingToShot(int frames, IEnumerable<string>? extra = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var shot = PlayToShot(["--level", GameLevels.FullIndex.ToString(), "--autoplay", "--frames", frames.ToString(), "--fixed-dt", "0.0166667",
            "--uncapped", "--window", $"{DecoratingWidth}x{DecoratingHeight}", .. extra ?? []], environment);
        Xunit.Assert.True(shot.Code == 0, shot.Log);
        Xunit.Assert.Equal((DecoratingWidth, DecoratingHeight), (shot.Width, shot.Height));
        return shot;
    }

    public static (int Code, string Out, string Err) Run(string file, IEnumerable<string> args, string? display = null, TimeSpan? timeout = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var limit = timeout ?? TimeSpan.FromMinutes(2);
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display is not null) info.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish in {limit.TotalMinutes:0.#} minutes.");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
