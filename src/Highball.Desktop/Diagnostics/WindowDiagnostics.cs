using Highball.Desktop.Cli;
using Highball.Desktop.Hosting;
using Highball.Desktop.Rendering;
using Raylib_cs;

namespace Highball.Desktop.Diagnostics;

/// <summary>
/// The window's tester tools around one run: the frame-times file and plot, the capture and the F3 overlay.
/// The host calls <see cref="AfterRender"/> between drawing a frame and showing it (the capture reads the back
/// buffer before the overlay is drawn on it) and <see cref="AfterFrame"/> once the frame was shown.
/// </summary>
public sealed class WindowDiagnostics : IDisposable
{
    private readonly FrameTimesRecorder _times;
    private readonly RunCapture? _capture;
    private readonly FrameOverlay _overlay;

    public WindowDiagnostics(HostOptions options, string title, float secondsPerFrame)
    {
        _times = new FrameTimesRecorder(options.FrameTimesPath, options.PlotPath, title);
        if (options.CapturePath is { } path) _capture = new RunCapture(path, options.CaptureEvery, secondsPerFrame * options.CaptureEvery, options.CaptureWidth);
        _overlay = new FrameOverlay(options.Overlay);
    }

    public void AfterRender(GameSession session, RaylibRenderer renderer)
    {
        int frame = session.Stats.Frames;
        if (_capture is not null && _capture.Wants(frame)) _capture.Add(ReadBackBuffer(out int w, out int h), w, h);
        _overlay.HandleKeys();
        _overlay.Draw(FrameOverlay.StateLine(session.DirectorState, session.Stage), renderer.MeshDrawsLastFrame, renderer.UploadsLastFrame);
    }

    /// <param name="wallMs">The whole frame as shown, or null for the first (start-up).</param>
    public void AfterFrame(GameSession session, double? wallMs)
    {
        if (wallMs is double w) _overlay.Record(w);
        if (!_times.Enabled) return;
        var (frameMs, renderMs) = session.LastFrame;
        _times.Record(session.Stats.Frames, session.Stage, session.LoadingLevel, frameMs, renderMs, wallMs);
    }

    /// <summary>Writes what was asked for; false (with the reason on <paramref name="error"/>) when a file could not be written.</summary>
    public bool Finish(TextWriter output, TextWriter error)
    {
        try
        {
            _times.Finish();
            if (_capture is null) return true;
            _capture.Finish();
            output.WriteLine($"Capture: {_capture.FramesWritten} frames, every {_capture.Every}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        _times.Dispose();
        _capture?.Dispose();
    }

    // The frame as drawn so far; raylib's read-back flips it to top row first.
    private static unsafe byte[] ReadBackBuffer(out int width, out int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            width = image.Width;
            height = image.Height;
            var pixels = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
