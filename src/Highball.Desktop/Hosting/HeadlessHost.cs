using Highball.Content.Levels;
using Highball.Desktop.Audio;
using Highball.Desktop.Cli;
using Highball.Engine.Rendering;

namespace Highball.Desktop.Hosting;

/// <summary>Runs a level without a window or GPU: the engine's headless renderer, no raylib at all.</summary>
public static class HeadlessHost
{
    /// <summary>Frames a headless run without <c>--frames</c> may take before it gives up waiting for its end state.</summary>
    public const int DefaultFrameLimit = 36_000;

    /// <summary>Frames a headless run without <c>--frames</c> plays of a level that has no end state to wait for.</summary>
    public const int NoEndStateFrames = 1_800;

    /// <summary>The frame time of a headless run without <c>--fixed-dt</c> or <c>--real-time</c>, in seconds.</summary>
    public const float DefaultDeltaTime = 1f / 60f;

    public static int Run(HostOptions options, LevelCatalog catalog, TextWriter output, TextWriter error)
    {
        // The real clock gives frames of microseconds here, in which no level gets anywhere near its end.
        if (options.Replay is null && options.FixedDeltaTime is null && !options.RealTime) options = options with { FixedDeltaTime = DefaultDeltaTime };
        using var stop = StopSignals.Listen();
        using var recording = AudioRecording.Open(options.AudioOutPath, error, out bool unwritable);
        if (unwritable) return ExitCodes.Usage;
        var renderer = new HeadlessRenderer();
        using var session = new GameSession(catalog, options.Level, renderer, options.Seed, error, disabledComponents: options.DisabledComponents);
        recording?.Attach(session.Runtime.Audio);
        var clock = new FrameClock(options.FixedDeltaTime, session.Runtime.Time.MinDeltaTime);
        var input = RunInput.Attach(options, session, device: null);
        // A replay's own length ends it: the caps are for runs that wait for an end state.
        int limit = options.Frames ?? (input.IsReplay ? int.MaxValue : session.HasEndState ? DefaultFrameLimit : NoEndStateFrames);
        using var times = new Diagnostics.FrameTimesRecorder(options.FrameTimesPath, options.PlotPath, $"{catalog.Entries.First(e => e.Index == options.Level).Name}: update and render (headless)");

        // A replay runs exactly its recorded frames, whatever the level reports on the way; the built-in player
        // plays on past the end state into the level the run leads to.
        bool Over() => options.Autoplay ? session.PlayedOn : session.Finished;
        while (session.Stats.Frames < limit && (input.IsReplay ? !input.ReplayDone : !Over()) && !stop.Requested)
        {
            session.Step(input.NextDeltaTime(clock));
            if (times.Enabled) times.Record(session.Stats.Frames, session.Stage, session.LoadingLevel, session.LastFrame.FrameMs, session.LastFrame.RenderMs, null);
        }

        bool written = Diagnostics.HeadlessTimes.Finish(times, error);

        int code = session.ExitCode;
        if (options.Frames is null && session.HasEndState && !Over() && !input.IsReplay && !stop.Requested)
        {
            error.WriteLine(session.Finished
                ? $"The run reached its end state but did not move on to another level within {limit} frames (the frame cap of a run without --frames)."
                : $"The run did not reach its end state within {limit} frames (the frame cap of a run without --frames).");
            if (code == ExitCodes.Ok) code = ExitCodes.Unfinished;
        }

        var report = session.BuildReport() with { Interrupted = stop.Name };
        output.WriteLine($"{report.Name}: {report.Frames} frames, {report.SimulatedSeconds:0.###} s simulated, finished: {report.Finished}, errors: {report.Errors}");
        int end = RunEnd.Finish(options, input, report, new RunOutputs(), output, error, code, stop.ExitCode);
        end = AudioRecording.Finish(recording, output, error, end);
        return written ? end : ExitCodes.Usage;
    }
}
