using Highball.Content.Levels;
using Highball.Desktop.Audio;
using Highball.Desktop.Cli;
using Highball.Desktop.Input;
using Highball.Desktop.Rendering;
using Highball.Desktop.Windowing;
using Raylib_cs;

namespace Highball.Desktop.Hosting;

/// <summary>
/// Runs a level in a window: a resizable portrait window, vsync and a 60 fps cap, real elapsed time (or the fixed
/// step) into the engine each frame. The display is checked before raylib is touched.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Highball";

    public static int Run(HostOptions options, LevelCatalog catalog, TextWriter output, TextWriter error)
    {
        using var recording = AudioRecording.Open(options.AudioOutPath, error, out bool unwritable);
        if (unwritable) return ExitCodes.Usage;
        // Held until the window has closed: see DisplayProbe.
        using var display = DisplayProbe.Open(out var why);
        if (display is null)
        {
            error.WriteLine(why);
            return ExitCodes.Usage;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags((options.Uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint) | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        // The display can vanish between the probe and the window (an X server shutting down); raylib then returns
        // without a context and the first drawing call would crash the process.
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("No display: the window could not be opened. Run under an X server (for example xvfb-run -a) or use --headless.");
            return ExitCodes.Usage;
        }

        try
        {
            Raylib.SetTargetFPS(options.Uncapped ? 0 : 60);
            // Escape pauses; only the window manager's close ends the run.
            Raylib.SetExitKey(KeyboardKey.Null);
            var logical = new Engine.Loop.LogicalScreen();
            WindowMode.Apply(options.WindowSize, options.Fullscreen, logical.Width, logical.Height, (DefaultWidth, DefaultHeight));
            return Loop(options, catalog, output, error, recording);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Everything that owns GPU resources lives inside this method so it is freed before the window closes.
    private static int Loop(HostOptions options, LevelCatalog catalog, TextWriter output, TextWriter error, AudioRecording? recording)
    {
        var screen = new Engine.Loop.LogicalScreen();
        using var renderer = new RaylibRenderer(screen, Path.Combine(AppContext.BaseDirectory, "Assets"));
        using var session = new GameSession(catalog, options.Level, new Pictures.GlassPictureRenderer(renderer), options.Seed, error, () => renderer.UploadsLastFrame,
            () => renderer.RenderMsLastFrame, options.DisabledComponents);
        using var play = new WindowPlay(session, catalog, options, error);
        var input = RunInput.Attach(options, session, play.GameInput);
        session.Runtime.Audio.Settings.Muted = options.Mute;
        using var speaker = RaylibAudioPlayer.Open(session.Runtime.Audio, error);
        recording?.Attach(session.Runtime.Audio);
        var clock = new FrameClock(options.FixedDeltaTime, session.Runtime.Time.MinDeltaTime);
        using var stop = StopSignals.Listen();
        byte[]? shot = null;
        using var tools = new Diagnostics.WindowDiagnostics(options, $"{catalog.Entries.First(e => e.Index == options.Level).Name}: whole frames", clock.Fixed ?? clock.Nominal);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int timedFrames = 0;
        double shown = 0;
        double pausedMs = 0;
        // A broken X connection is noticed inside a window call, which never returns: the run is saved from there.
        using var lost = DisplayLoss.Watch(() => Finish(displayLost: true));

        while (!Raylib.WindowShouldClose() && !play.QuitRequested && !stop.Requested)
        {
            play.Poll();
            if (play.Paused)
            {
                // The game stands still and is drawn as it stands, the menu over it; the run's wall clock skips this.
                double before = shown;
                play.MenuFrame(clock.Next());
                session.Runtime.Frame(0f);
                renderer.DrawOverlay(play.MenuScene);
                renderer.Present();
                shown = wall.Elapsed.TotalMilliseconds;
                pausedMs += shown - before;
                continue;
            }

            bool last = (options.Frames is int n && session.Stats.Frames + 1 >= n) || input.ReplayEndsAfterNextFrame;
            session.Step(input.NextDeltaTime(clock));
            // The capture reads the frame before the overlay is drawn; the screenshot shows the overlay when it is on.
            tools.AfterRender(session, renderer);
            if (last && options.ScreenshotPath is not null) shot = renderer.CapturePng();
            renderer.Present();
            speaker?.Pump();
            // The first frame compiles shaders and uploads the scene: the rate is timed from its end.
            if (session.Stats.Frames == 1)
            {
                wall.Restart();
                tools.AfterFrame(session, null);
            }
            else
            {
                timedFrames++;
                session.Stats.RecordWall(wall.Elapsed.TotalMilliseconds - shown, session.Stage, session.LoadingLevel);
                tools.AfterFrame(session, wall.Elapsed.TotalMilliseconds - shown);
            }

            shown = wall.Elapsed.TotalMilliseconds;
            if (last) break;
        }

        if (options.ScreenshotPath is not null && shot is null)
        {
            // Closed before the last frame was known: draw the final state once more to save it.
            renderer.Render(session.Runtime.CurrentScene);
            shot = renderer.CapturePng();
            renderer.Present();
        }

        return Finish(displayLost: false);

        int Finish(bool displayLost)
        {
            double? fps = timedFrames > 0 ? timedFrames / ((wall.Elapsed.TotalMilliseconds - pausedMs) / 1000) : null;
            var report = session.BuildReport(fps) with { Interrupted = displayLost ? "display lost" : stop.Name };
            // A lost display has no context left to ask.
            var (glRenderer, glVersion) = displayLost ? (null, null) : Diagnostics.GlStrings.Read();
            int[]? windowSize = displayLost ? null : [Raylib.GetScreenWidth(), Raylib.GetScreenHeight()];
            report = report with { Run = report.Run with { GlRenderer = glRenderer, GlVersion = glVersion, WindowSize = windowSize } };
            bool written = tools.Finish(output, error);
            output.WriteLine($"{report.Name}: {report.Frames} frames, {report.Fps:0.#} fps, frame ms p50 {report.FrameMs.P50:0.##} p99 {report.FrameMs.P99:0.##} (render p50 {report.RenderMs.P50:0.##}), errors: {report.Errors}");
            var outputs = new RunOutputs();
            if (options.ScreenshotPath is { } path && (shot is not null || !displayLost))
            {
                outputs.Add("--screenshot", path, () => shot ?? throw new IOException("the last frame could not be encoded as PNG."), $"Screenshot: {path}");
            }

            int code = RunEnd.Finish(options, input, report, outputs, output, error, session.ExitCode, displayLost ? ExitCodes.Usage : stop.ExitCode);
            code = AudioRecording.Finish(recording, output, error, code);
            return written ? code : ExitCodes.Usage;
        }
    }
}
