using Highball.Content.Levels;
using Highball.Desktop.Audio;
using Highball.Desktop.Cli;
using Highball.Desktop.Diagnostics;
using Highball.Desktop.Rendering;
using Highball.Desktop.Windowing;
using Highball.Engine.Input;
using Raylib_cs;

namespace Highball.Desktop.Hosting;

/// <summary>
/// Runs a level in a window: a resizable portrait window, vsync and a 60 fps cap, real elapsed time (or the fixed
/// step) into the engine each frame. The display is checked before raylib is touched.
/// </summary>
public sealed class WindowHost : HostPlatform
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Highball";

    private DisplayProbe.Connection? _display;
    private bool _windowOpen;
    private RaylibRenderer? _renderer;
    private WindowPlay? _play;
    private RaylibAudioPlayer? _speaker;
    private WindowDiagnostics? _tools;
    private IDisposable? _lost;
    private byte[]? _shot;
    private readonly System.Diagnostics.Stopwatch _wall = new();
    private int _timedFrames;
    private double _shown;
    private double _pausedMs;

    private WindowHost()
    {
    }

    public static int Run(HostOptions options, LevelCatalog catalog, TextWriter output, TextWriter error)
    {
        using var host = new WindowHost();
        return HostLoop.Run(host, options, catalog, output, error);
    }

    public override bool Open(HostOptions options, TextWriter error)
    {
        // Held until the window has closed: see DisplayProbe.
        _display = DisplayProbe.Open(out var why);
        if (_display is null)
        {
            error.WriteLine(why);
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags((options.Uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint) | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        // The display can vanish between the probe and the window (an X server shutting down); raylib then returns
        // without a context and the first drawing call would crash the process.
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("No display: the window could not be opened. Run under an X server (for example xvfb-run -a) or use --headless.");
            return false;
        }

        _windowOpen = true;
        Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
        // Escape pauses; only the window manager's close ends the run.
        Raylib.SetExitKey(KeyboardKey.Null);
        var logical = new Engine.Loop.LogicalScreen();
        WindowMode.Apply(options.WindowSize, options.Fullscreen, logical.Width, logical.Height, (DefaultWidth, DefaultHeight));
        return true;
    }

    public override GameSession OpenSession(HostOptions options, LevelCatalog catalog, TextWriter error)
    {
        var renderer = _renderer = new RaylibRenderer(new Engine.Loop.LogicalScreen(), Path.Combine(AppContext.BaseDirectory, "Assets"));
        renderer.ResolutionMode = DynamicResolutionChoice.For(renderer.ResolutionMode, options);
        var session = new GameSession(catalog, options.Level, new Pictures.GlassPictureRenderer(renderer), options.Seed, error, () => renderer.UploadsLastFrame,
            () => renderer.RenderMsLastFrame, options.DisabledComponents);
        _play = new WindowPlay(session, catalog, options, error);
        session.Runtime.Audio.Settings.Muted = options.Mute;
        _speaker = RaylibAudioPlayer.Open(session.Runtime.Audio, error);
        return session;
    }

    public override IInputSource? Device => _play?.GameInput;

    public override void Start(HostLoop run)
    {
        _tools = new WindowDiagnostics(run.Options, $"{run.LevelName}: whole frames", run.Clock.Fixed ?? run.Clock.Nominal);
        _wall.Start();
        // A broken X connection is noticed inside a window call, which never returns: the run is saved from there.
        _lost = DisplayLoss.Watch(() => run.End(cutOffBy: "display lost"));
    }

    public override bool KeepsRunning(HostLoop run) => !Raylib.WindowShouldClose() && !_play!.QuitRequested;

    public override bool BeginFrame(HostLoop run)
    {
        _play!.Poll();
        if (!_play.Paused) return true;

        // The game stands still and is drawn as it stands, the menu over it; the run's wall clock skips this.
        double before = _shown;
        _play.MenuFrame(run.Clock.Next());
        run.Session.Runtime.Frame(0f);
        _renderer!.DrawOverlay(_play.MenuScene);
        _renderer.Present();
        _shown = _wall.Elapsed.TotalMilliseconds;
        _pausedMs += _shown - before;
        return false;
    }

    public override void AfterFrame(HostLoop run, bool last)
    {
        var session = run.Session;
        // The capture reads the frame before the overlay is drawn; the screenshot shows the overlay when it is on.
        _tools!.AfterRender(session, _renderer!);
        if (last && run.Options.ScreenshotPath is not null) _shot = _renderer!.CapturePng();
        _renderer!.Present();
        _speaker?.Pump();
        // The first frame compiles shaders and uploads the scene: the rate is timed from its end.
        if (session.Stats.Frames == 1)
        {
            _wall.Restart();
            _tools.AfterFrame(session, null);
        }
        else
        {
            _timedFrames++;
            session.Stats.RecordWall(_wall.Elapsed.TotalMilliseconds - _shown, session.Stage, session.LoadingLevel);
            _tools.AfterFrame(session, _wall.Elapsed.TotalMilliseconds - _shown);
        }

        _shown = _wall.Elapsed.TotalMilliseconds;
    }

    public override void AfterLoop(HostLoop run)
    {
        if (run.Options.ScreenshotPath is null || _shot is not null) return;
        // Closed before the last frame was known: draw the final state once more to save it.
        _renderer!.Render(run.Session.Runtime.CurrentScene);
        _shot = _renderer.CapturePng();
        _renderer.Present();
    }

    public override RunReport Report(HostLoop run, bool cutOff)
    {
        double? fps = _timedFrames > 0 ? _timedFrames / ((_wall.Elapsed.TotalMilliseconds - _pausedMs) / 1000) : null;
        var report = run.Session.BuildReport(fps);
        // A lost display has no context left to ask.
        var (glRenderer, glVersion) = cutOff ? (null, null) : GlStrings.Read();
        int[]? windowSize = cutOff ? null : [Raylib.GetScreenWidth(), Raylib.GetScreenHeight()];
        return report with
        {
            Run = report.Run with { GlRenderer = glRenderer, GlVersion = glVersion, WindowSize = windowSize },
            StaticLayerFrames = _renderer?.StaticLayerImages,
            PartialRoomFrames = _renderer?.PartialRoomDrawings,
            GlassImageFrames = _renderer?.SurfaceImageDraws,
            GlassOnePassFrames = _renderer?.SurfaceImageSinglePasses,
            GlassTouchUpFrames = _renderer?.SurfaceImageTouchUps,
            GlassCarriedFrames = _renderer?.SurfaceImageCarries,
            GlassImageTargetsFrame = _renderer?.SurfaceImageTargetsFrame,
            ScaledFrames = _renderer?.ScaledFrames,
            GlowAddedFrames = _renderer?.RaylibGraphics.GlowAdditions,
        };
    }

    public override bool FinishTools(TextWriter output, TextWriter error) => _tools!.Finish(output, error);

    public override string Summary(RunReport report) =>
        $"{report.Name}: {report.Frames} frames, {report.Fps:0.#} fps, frame ms p50 {report.FrameMs.P50:0.##} p99 {report.FrameMs.P99:0.##} (render p50 {report.RenderMs.P50:0.##}), errors: {report.Errors}";

    public override void QueueOutputs(HostLoop run, RunOutputs outputs, bool cutOff)
    {
        if (run.Options.ScreenshotPath is not { } path || (_shot is null && cutOff)) return;
        outputs.Add("--screenshot", path, () => _shot ?? throw new IOException("the last frame could not be encoded as PNG."), $"Screenshot: {path}");
    }

    protected override void Dispose(bool disposing)
    {
        if (!disposing) return;
        // Everything that owns GPU resources is freed before the window closes.
        _lost?.Dispose();
        _tools?.Dispose();
        _speaker?.Dispose();
        _play?.Dispose();
        _renderer?.Dispose();
        if (_windowOpen) Raylib.CloseWindow();
        _display?.Dispose();
    }
}
