using System.Diagnostics;
using Highball.Content.Levels;
using Highball.Content.Reporting;
using Highball.Engine.Core;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Hosting;

/// <summary>
/// One run of a level, shared by the headless and the windowed host: the runtime, the timing of each frame and
/// the run report. The host owns the clock and the loop; this class never sleeps or polls.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly LevelEntry _level;
    private readonly Func<int> _uploadsLastFrame;
    private readonly Func<double> _renderMsLastFrame;
    private readonly HashSet<string> _disabled;
    private readonly DateTime _processStart;
    private Scene? _scene;
    private int _loadsSeen;
    private int _framesSinceLoad;
    private IRunReportSource? _source;
    private int _finishedAtLoad = -1;

    public GameSession(LevelCatalog catalog, int level, IRenderer renderer, int seed, TextWriter log, Func<int>? uploadsLastFrame = null,
        Func<double>? renderMsLastFrame = null, IEnumerable<string>? disabledComponents = null)
    {
        _renderMsLastFrame = renderMsLastFrame ?? (() => 0);
        _disabled = new HashSet<string>(disabledComponents ?? [], StringComparer.Ordinal);
        if (!catalog.TryGet(level, out _level!)) throw new ArgumentOutOfRangeException(nameof(level), $"No level has build index {level}.");
        _uploadsLastFrame = uploadsLastFrame ?? (() => 0);
        _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        // Before the level: the solver's first contact would otherwise compile its routines in a frame of the game.
        Engine.Physics.PhysicsWarmUp.Run();
        Runtime = new GameRuntime(catalog.ToRegistry(), renderer, seed);
        Runtime.Log.Sink = e => log.WriteLine($"[frame {e.Frame}] {e.Level}: {e.Message}");
        Content.Audio.GameAudio.Attach(Runtime);
        Runtime.SceneLoaded += OnSceneLoaded;
        Runtime.LoadLevelNow(level);
    }

    public GameRuntime Runtime { get; }

    public FrameStats Stats { get; } = new();

    /// <summary>Milliseconds from process start to the end of the first frame.</summary>
    public double StartupMs { get; private set; }

    /// <summary>The level's report source says the run reached its end state.</summary>
    public bool Finished => _source?.Finished ?? false;

    /// <summary>
    /// The run reached its end state and then loaded the level it leads to (the player took the next step); a
    /// level that leads nowhere is played out at its end state.
    /// </summary>
    public bool PlayedOn => (_source is { Finished: true } s && !s.LeadsOn) || MovedOn;

    /// <summary>A level was loaded after the run had reached its end state.</summary>
    private bool MovedOn => _finishedAtLoad >= 0 && _loadsSeen > _finishedAtLoad;

    /// <summary>Whether the level reports an end state at all (test stages and the showcase do not).</summary>
    public bool HasEndState => _source is not null;

    /// <summary>0, or 1 when the run logged exceptions.</summary>
    public int ExitCode => Runtime.Log.ExceptionCount > 0 ? Cli.ExitCodes.RunErrors : Cli.ExitCodes.Ok;

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds and records its wall-clock cost.</summary>
    public void Step(float deltaTime)
    {
        NoteEndState();
        _framesSinceLoad++;
        var compiled = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        int collections = GC.CollectionCount(0);
        long start = Stopwatch.GetTimestamp();
        Runtime.Frame(deltaTime);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastFrame = (ms, Math.Clamp(_renderMsLastFrame(), 0, ms));
        Stats.Record(ms, _uploadsLastFrame(), _renderMsLastFrame(),
            (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiled).TotalMilliseconds, GC.CollectionCount(0) - collections);
        if (Stats.Frames == 1) StartupMs = (DateTime.UtcNow - _processStart).TotalMilliseconds;
        // The frame's own time, so a run's sound is exactly as long as its simulated time whatever the frame rate.
        if (Runtime.Audio.HasSinks) Runtime.Audio.Render(Runtime.Time.DeltaTime);
    }

    // Before each frame, while its scene is still the one that played: a load in this frame may replace it.
    private void NoteEndState()
    {
        if (_finishedAtLoad < 0 && Finished) _finishedAtLoad = _loadsSeen;
    }

    // Every scene the runtime builds, the first included, before its first frame: a later one is a level load (a
    // finished run reloads), counted, and its listed component types are switched off before their first tick.
    private void OnSceneLoaded(Scene scene)
    {
        if (_scene is not null)
        {
            _loadsSeen++;
            _framesSinceLoad = 0;
        }

        _scene = scene;
        _source = scene.FindFirst<IRunReportSource>();
        if (_disabled.Count == 0) return;
        foreach (var b in scene.FindAll<Behaviour>())
        {
            if (_disabled.Contains(b.GetType().Name)) b.Enabled = false;
        }
    }

    /// <summary>
    /// Whether the frame just run loaded another level (a finished run reloads) or was that level's first: the
    /// frame that builds the scene and the one that starts its scripts and uploads it are its loading, as a
    /// process's first frame is its start-up, and are reported apart from the stages.
    /// </summary>
    public bool LoadingLevel => _loadsSeen > 0 && _framesSinceLoad < 2;

    /// <summary>
    /// The stage in words the level reports (else the director's step, "step N"); after the run has loaded another level (a finished run reloads), the stage
    /// also names that scene and how many loads in it is, so a level's first frames are never counted with the
    /// stage of the same number in the level before.
    /// </summary>
    public string Stage
    {
        get
        {
            string step = _source?.Stage ?? (_source?.Director is { } d && d.TryGetValue("Steps", out var n) ? $"step {n}" : "");
            return _loadsSeen == 0 ? step : $"{_scene!.Name} #{_loadsSeen + 1}{(step.Length > 0 ? " " + step : "")}";
        }
    }

    /// <summary>The level's director counters now (mode, step, …), or null when it has none.</summary>
    public IReadOnlyDictionary<string, object>? DirectorState => _source?.Director;

    /// <summary>Update and render of the last frame, and its render part, in ms (the frame-times file's columns).</summary>
    public (double FrameMs, double RenderMs) LastFrame { get; private set; }

    public RunReport BuildReport(double? fps = null)
    {
        var source = _source;
        bool wall = Stats.WallFrames > 0;
        return new RunReport
        {
            Level = _level.Index,
            Run = RunInfo.Collect(Runtime.Screen, _processStart),
            Name = _level.Name,
            Mode = _level.Mode,
            Frames = Stats.Frames,
            SimulatedSeconds = Math.Round(Runtime.Time.Elapsed, 6),
            Finished = (source?.Finished ?? false) || MovedOn,
            Errors = Runtime.Log.ExceptionCount,
            FrameMs = new FrameMs(Round(Stats.Percentile(50)), Round(Stats.Percentile(99)), Round(Stats.Max)),
            UpdateMs = new FrameMs(Round(Stats.UpdatePercentile(50)), Round(Stats.UpdatePercentile(99)), Round(Stats.UpdateMax)),
            RenderMs = new FrameMs(Round(Stats.RenderPercentile(50)), Round(Stats.RenderPercentile(99)), Round(Stats.RenderMax)),
            Fps = fps is double f ? Math.Round(f, 2) : null,
            WallFrameMs = wall ? new FrameMs(Round(Stats.WallPercentile(50)), Round(Stats.WallPercentile(99)), Round(Stats.WallMax)) : null,
            Stages = wall ? Stats.Stages() : null,
            LevelLoads = wall ? Stats.LevelLoads() : null,
            SlowestFrames = wall ? Stats.SlowestFrames(SlowFramesReported) : null,
            UploadsPerFrameMax = Stats.UploadsPerFrameMax,
            StartupMs = Round(StartupMs),
            Director = source?.Director,
            Glass = source?.Glass,
        };
    }

    private const int SlowFramesReported = 5;

    private static double Round(double ms) => Math.Round(ms, 3);

    public void Dispose() => Runtime.Dispose();
}
