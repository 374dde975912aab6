using Highball.Content.Levels;
using Highball.Desktop.Cli;
using Highball.Desktop.Diagnostics;
using Highball.Engine.Rendering;

namespace Highball.Desktop.Hosting;

/// <summary>Runs a level without a window or GPU: the engine's headless renderer, no raylib at all, a fixed step by default.</summary>
public sealed class HeadlessHost : HostPlatform
{
    /// <summary>Frames a headless run without <c>--frames</c> may take before it gives up waiting for its end state.</summary>
    public const int DefaultFrameLimit = 36_000;

    /// <summary>Frames a headless run without <c>--frames</c> plays of a level that has no end state to wait for.</summary>
    public const int NoEndStateFrames = 1_800;

    /// <summary>The frame time of a headless run without <c>--fixed-dt</c> or <c>--real-time</c>, in seconds.</summary>
    public const float DefaultDeltaTime = 1f / 60f;

    private int _limit;
    private FrameTimesRecorder? _times;

    private HeadlessHost()
    {
    }

    public static int Run(HostOptions options, LevelCatalog catalog, TextWriter output, TextWriter error)
    {
        // The real clock gives frames of microseconds here, in which no level gets anywhere near its end.
        if (options.Replay is null && options.FixedDeltaTime is null && !options.RealTime) options = options with { FixedDeltaTime = DefaultDeltaTime };
        using var host = new HeadlessHost();
        return HostLoop.Run(host, options, catalog, output, error);
    }

    public override GameSession OpenSession(HostOptions options, LevelCatalog catalog, TextWriter error) =>
        new(catalog, options.Level, new HeadlessRenderer(), options.Seed, error, disabledComponents: options.DisabledComponents);

    public override void Start(HostLoop run)
    {
        // A replay's own length ends it: the caps are for runs that wait for an end state.
        _limit = run.Options.Frames ?? (run.Input.IsReplay ? int.MaxValue : run.Session.HasEndState ? DefaultFrameLimit : NoEndStateFrames);
        _times = new FrameTimesRecorder(run.Options.FrameTimesPath, run.Options.PlotPath, $"{run.LevelName}: update and render (headless)");
    }

    // A replay runs exactly its recorded frames, whatever the level reports on the way; the built-in player plays on
    // past the end state into the level the run leads to.
    public override bool KeepsRunning(HostLoop run) => run.Session.Stats.Frames < _limit && (run.Input.IsReplay ? !run.Input.ReplayDone : !Over(run));

    private static bool Over(HostLoop run) => run.Options.Autoplay ? run.Session.PlayedOn : run.Session.Finished;

    public override void AfterFrame(HostLoop run, bool last)
    {
        var s = run.Session;
        if (_times!.Enabled) _times.Record(s.Stats.Frames, s.Stage, s.LoadingLevel, s.LastFrame.FrameMs, s.LastFrame.RenderMs, null);
    }

    public override bool FinishTools(TextWriter output, TextWriter error) => HeadlessTimes.Finish(_times!, error);

    public override int CheckEnd(HostLoop run, int exitCode, TextWriter error)
    {
        if (run.Options.Frames is not null || !run.Session.HasEndState || Over(run) || run.Input.IsReplay || run.StopRequested) return exitCode;
        error.WriteLine(run.Session.Finished
            ? $"The run reached its end state but did not move on to another level within {_limit} frames (the frame cap of a run without --frames)."
            : $"The run did not reach its end state within {_limit} frames (the frame cap of a run without --frames).");
        return exitCode == ExitCodes.Ok ? ExitCodes.Unfinished : exitCode;
    }

    public override string Summary(RunReport report) =>
        $"{report.Name}: {report.Frames} frames, {report.SimulatedSeconds:0.###} s simulated, finished: {report.Finished}, errors: {report.Errors}";

    protected override void Dispose(bool disposing)
    {
        if (disposing) _times?.Dispose();
    }
}
