using Highball.Content.Autoplay;
using Highball.Content.Levels;
using Highball.Desktop.Cli;
using Highball.Engine.Input;
using Highball.Engine.Replay;

namespace Highball.Desktop.Hosting;

/// <summary>
/// Where a run's input and frame times come from: the device (window) or nothing (headless), the built-in player
/// (<c>--autoplay</c>) or a replay file (<c>--replay</c>), optionally recorded (<c>--record</c>). At the end it writes
/// the recording, or checks that the replay reproduced the recorded scene.
/// </summary>
public sealed class RunInput
{
    private readonly HostOptions _options;
    private readonly GameSession _session;
    private readonly RecordingInputSource? _recorder;
    private readonly ReplayInputSource? _replay;

    private RunInput(HostOptions options, GameSession session, IInputSource? device)
    {
        _options = options;
        _session = session;
        var runtime = session.Runtime;
        IInputSource? source = device;
        if (options.Replay is { } replay) source = _replay = new ReplayInputSource(replay);
        else if (options.Autoplay) source = new AutoPlayer(runtime);
        if (options.RecordPath is not null) source = _recorder = new RecordingInputSource(runtime, source);
        runtime.InputSource = source;
    }

    /// <summary>Sets the session's input source as the options ask.</summary>
    public static RunInput Attach(HostOptions options, GameSession session, IInputSource? device) => new(options, session, device);

    /// <summary>Reads and checks <c>--replay</c>; on failure writes why and returns options without a replay.</summary>
    public static HostOptions LoadReplay(HostOptions options, string path, LevelCatalog catalog, TextWriter error)
    {
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Load(path);
        }
        catch (ReplayFormatException ex)
        {
            error.WriteLine($"error: --replay {path}: {ex.Message}");
            return options;
        }

        if (!catalog.TryGet(replay.Level, out _))
        {
            error.WriteLine($"error: --replay {path}: it was recorded on level {replay.Level}, which this build does not have.");
            return options;
        }

        return options with { Level = replay.Level, Seed = replay.Seed, FixedDeltaTime = replay.FixedDeltaTime, Replay = replay };
    }

    public bool IsReplay => _replay is not null;

    /// <summary>A replay whose every frame has been run.</summary>
    public bool ReplayDone => _replay?.Finished ?? false;

    /// <summary>The next frame is the replay's last one.</summary>
    public bool ReplayEndsAfterNextFrame => _replay is { } r && r.FramesPlayed + 1 >= r.Replay.Frames.Count;

    /// <summary>Seconds for the next frame: the recorded time while a replay lasts, else the clock's.</summary>
    public float NextDeltaTime(FrameClock clock) => _replay is { Finished: false } r ? r.NextDeltaTime() : clock.Next();

    /// <summary>
    /// Queues the recording in <paramref name="outputs"/> (written with the run's other files) or checks the replay;
    /// returns the run's exit code.
    /// </summary>
    public int Finish(TextWriter output, TextWriter error, int exitCode, RunOutputs outputs)
    {
        var scene = _session.Runtime.CurrentScene;
        if (_recorder is not null && _options.RecordPath is { } path)
        {
            var file = _recorder.ToReplay(_options.Level, _options.Seed, _options.FixedDeltaTime);
            outputs.Add("--record", path, file.ToBytes, $"Recorded {file.Frames.Count} frames to {path} (scene hash {file.EndHash:x16}).");
        }

        if (_replay is { } replay)
        {
            int total = replay.Replay.Frames.Count;
            ulong hash = SceneHash.Compute(scene);
            if (!replay.Finished)
            {
                error.WriteLine($"Replay stopped after {replay.FramesPlayed} of {total} frames; the end state was not compared.");
                return exitCode == ExitCodes.Ok ? ExitCodes.Unfinished : exitCode;
            }
            else if (replay.Replay.EndHash is not { } expected)
            {
                output.WriteLine($"Replayed {total} frames (scene hash {hash:x16}); the file holds no end hash to compare.");
            }
            else if (expected == hash)
            {
                output.WriteLine($"Replay reproduced the recorded run: {total} frames, scene hash {hash:x16}.");
            }
            else
            {
                error.WriteLine($"Replay diverged from the recording: scene hash {hash:x16}, recorded {expected:x16}.");
                return exitCode == ExitCodes.Ok ? ExitCodes.ReplayMismatch : exitCode;
            }
        }

        return exitCode;
    }
}
