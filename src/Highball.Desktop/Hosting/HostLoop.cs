using Highball.Content.Levels;
using Highball.Desktop.Audio;
using Highball.Desktop.Cli;

namespace Highball.Desktop.Hosting;

/// <summary>
/// One run of a level, as every host plays it: the sound recording, the session, its input and clock, the frames
/// until the host, the replay, <c>--frames</c> or a signal ends them, then the report line and the run's outputs.
/// What a host adds (a window, its renderer, pausing, tools) comes from its <see cref="HostPlatform"/>.
/// </summary>
public sealed class HostLoop
{
    private readonly HostPlatform _platform;
    private readonly StopSignals _stop;
    private readonly AudioRecording? _recording;
    private readonly TextWriter _output;
    private readonly TextWriter _error;

    private HostLoop(HostPlatform platform, HostOptions options, LevelCatalog catalog, GameSession session, StopSignals stop,
        AudioRecording? recording, TextWriter output, TextWriter error)
    {
        _platform = platform;
        Options = options;
        LevelName = catalog.Entries.First(e => e.Index == options.Level).Name;
        Session = session;
        _stop = stop;
        _recording = recording;
        _output = output;
        _error = error;
        Input = RunInput.Attach(options, Session, platform.Device);
        recording?.Attach(Session.Runtime.Audio);
        Clock = new FrameClock(options.FixedDeltaTime, Session.Runtime.Time.MinDeltaTime);
    }

    public HostOptions Options { get; }

    public string LevelName { get; }

    public GameSession Session { get; }

    public RunInput Input { get; }

    public FrameClock Clock { get; }

    /// <summary>A signal asked the run to stop.</summary>
    public bool StopRequested => _stop.Requested;

    /// <summary>Plays the run on <paramref name="platform"/> and returns its exit code.</summary>
    public static int Run(HostPlatform platform, HostOptions options, LevelCatalog catalog, TextWriter output, TextWriter error)
    {
        using var stop = StopSignals.Listen();
        using var recording = AudioRecording.Open(options.AudioOutPath, error, out bool unwritable);
        if (unwritable) return ExitCodes.Usage;
        if (!platform.Open(options, error)) return ExitCodes.Usage;
        // Disposed here, before the caller disposes the platform: a window closes only after its GPU resources are freed.
        using var session = platform.OpenSession(options, catalog, error);
        return new HostLoop(platform, options, catalog, session, stop, recording, output, error).Play();
    }

    private int Play()
    {
        _platform.Start(this);
        while (_platform.KeepsRunning(this) && !_stop.Requested)
        {
            if (!_platform.BeginFrame(this)) continue;
            bool last = (Options.Frames is int n && Session.Stats.Frames + 1 >= n) || Input.ReplayEndsAfterNextFrame;
            Session.Step(Input.NextDeltaTime(Clock));
            _platform.AfterFrame(this, last);
            if (last) break;
        }

        _platform.AfterLoop(this);
        return End();
    }

    /// <summary>
    /// The end of the run: its report, line and outputs, and its exit code. <paramref name="cutOffBy"/> names what
    /// ended the run outside the loop (a lost display), which exits 2; the process cannot go on after it.
    /// </summary>
    public int End(string? cutOffBy = null)
    {
        bool cutOff = cutOffBy is not null;
        var report = _platform.Report(this, cutOff) with { Interrupted = cutOffBy ?? _stop.Name };
        bool written = _platform.FinishTools(_output, _error);
        int code = _platform.CheckEnd(this, Session.ExitCode, _error);
        _output.WriteLine(_platform.Summary(report));
        var outputs = new RunOutputs();
        _platform.QueueOutputs(this, outputs, cutOff);
        code = RunEnd.Finish(Options, Input, report, outputs, _output, _error, code, cutOff ? ExitCodes.Usage : _stop.ExitCode);
        code = AudioRecording.Finish(_recording, _output, _error, code);
        return written ? code : ExitCodes.Usage;
    }
}
