using Highball.Content.Levels;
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

    public static int Run(HostOptions options, LevelCatalog catalog, TextWriter output, TextWriter error)
    {
        var renderer = new HeadlessRenderer();
        using var session = new GameSession(catalog, options.Level, renderer, options.Seed, error, disabledComponents: options.DisabledComponents);
        var clock = new FrameClock(options.FixedDeltaTime, session.Runtime.Time.MinDeltaTime);
        var input = RunInput.Attach(options, session, device: null);
        int limit = options.Frames ?? (session.HasEndState ? DefaultFrameLimit : NoEndStateFrames);
        using var times = new Diagnostics.FrameTimesRecorder(options.FrameTimesPath, options.PlotPath, $"{catalog.Entries.First(e => e.Index == options.Level).Name}: update and render (headless)");

        // A replay runs exactly its recorded frames, whatever the level reports on the way.
        while (session.Stats.Frames < limit && (input.IsReplay ? !input.ReplayDone : !session.Finished))
        {
            session.Step(input.NextDeltaTime(clock));
            if (times.Enabled) times.Record(session.Stats.Frames, session.Stage, session.LoadingLevel, session.LastFrame.FrameMs, session.LastFrame.RenderMs, null);
        }

        bool written = Diagnostics.HeadlessTimes.Finish(times, error);

        if (options.Frames is null && session.HasEndState && !session.Finished && !input.IsReplay)
        {
            error.WriteLine($"The run did not reach its end state within {limit} frames.");
        }

        var report = session.BuildReport();
        output.WriteLine($"{report.Name}: {report.Frames} frames, {report.SimulatedSeconds:0.###} s simulated, finished: {report.Finished}, errors: {report.Errors}");
        if (options.ReportPath is { } path) report.WriteTo(path);
        int code = input.Finish(output, error, session.ExitCode);
        return written ? code : Math.Max(code, ExitCodes.Usage);
    }
}
