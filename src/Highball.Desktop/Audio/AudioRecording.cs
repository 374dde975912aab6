using Highball.Content.Audio;
using Highball.Engine.Audio;

namespace Highball.Desktop.Audio;

/// <summary>
/// The run's mix written to a WAV file (<c>--audio-out</c>), in headless and windowed runs alike. A write that fails
/// during the run (a full disk) stops the recording, never the run; the failure is reported when the run ends.
/// </summary>
public sealed class AudioRecording : IAudioSink, IDisposable
{
    private readonly WavWriter _writer;
    private AudioService? _audio;
    private IOException? _failed;

    private AudioRecording(WavWriter writer) => _writer = writer;

    public string Path => _writer.TargetPath;

    public long Frames => _writer.Frames;

    /// <summary>
    /// Starts recording into <paramref name="path"/>, or returns null without one. An unwritable place is found
    /// before the run starts: the message goes to <paramref name="error"/> and <paramref name="failed"/> is set.
    /// </summary>
    public static AudioRecording? Open(string? path, TextWriter error, out bool failed)
    {
        failed = false;
        // A directory, a missing folder or a clash with another output was refused before the run (OutputPaths).
        if (path is null) return null;

        try
        {
            return new AudioRecording(new WavWriter(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: --audio-out cannot write '{path}': {e.Message}");
            failed = true;
            return null;
        }
    }

    /// <summary>Records <paramref name="audio"/>'s mix from now on (its sounds are made if they are not yet).</summary>
    public void Attach(AudioService audio)
    {
        GameAudio.LoadSounds(audio);
        audio.AddSink(this);
        _audio = audio;
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_failed is not null) return;
        try
        {
            _writer.Write(stereo);
        }
        catch (IOException e)
        {
            _failed = e;
        }
    }

    /// <summary>Puts the finished file in place; returns false (with the reason written) when that failed.</summary>
    public bool Complete(TextWriter error)
    {
        _audio?.RemoveSink(this);
        try
        {
            if (_failed is not null) throw _failed;
            _writer.Complete();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: --audio-out could not be saved to '{Path}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The end of a run: puts the recording (if any) in place and says where, and returns the run's exit code, or
    /// the usage code when the file could not be saved.
    /// </summary>
    public static int Finish(AudioRecording? recording, TextWriter output, TextWriter error, int exitCode)
    {
        if (recording is null) return exitCode;
        if (!recording.Complete(error)) return Cli.ExitCodes.Usage;
        output.WriteLine($"Audio: {recording.Path}");
        return exitCode;
    }

    public void Dispose()
    {
        _audio?.RemoveSink(this);
        _writer.Dispose();
    }
}
