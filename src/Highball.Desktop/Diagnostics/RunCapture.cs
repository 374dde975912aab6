using System.Collections.Concurrent;
using System.Diagnostics;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using SixLabors.ImageSharp.Processing.Processors.Quantization;

namespace Highball.Desktop.Diagnostics;

/// <summary>
/// Records frames of a run into an animated GIF (each frame its own palette, at most <see cref="MaxWidth"/> px
/// wide) or, through ffmpeg, an MP4. The window hands over the pixels of every n-th frame; a background thread
/// behind a short queue spools them raw to a temporary file (for a GIF) or pipes them to ffmpeg, so the frame loop
/// pays only for reading the pixels back and memory stays at a few frames. Quantising a frame takes longer than
/// drawing one, so the GIF is encoded at the end, from the spool, a few frames at a time in parallel. Nothing here
/// touches the game, so a captured run plays exactly as an uncaptured one.
/// </summary>
public sealed class RunCapture : IDisposable
{
    public const int MaxWidth = 540;
    private const int Queue = 4;
    private readonly string _path;
    private readonly bool _mp4;
    private readonly double _secondsPerFrame;
    private readonly int _maxWidth;
    private readonly BlockingCollection<(byte[] Rgba, int Width, int Height)> _frames = new(Queue);
    private readonly Thread _encoder;
    private Exception? _failure;
    private int _width, _height;
    private FileStream? _spool;
    private Process? _ffmpeg;

    /// <param name="secondsPerCapturedFrame">Game time between captured frames: the picture's frame delay.</param>
    /// <param name="maxWidth">Frames wider than this are scaled down (at most <see cref="MaxWidth"/>).</param>
    public RunCapture(string path, int every, double secondsPerCapturedFrame, int maxWidth = MaxWidth)
    {
        _path = path;
        _maxWidth = Math.Clamp(maxWidth, 16, MaxWidth);
        Every = Math.Max(1, every);
        _mp4 = IsMp4(path);
        _secondsPerFrame = secondsPerCapturedFrame;
        _encoder = new Thread(Encode) { IsBackground = true, Name = "capture encoder" };
        _encoder.Start();
    }

    /// <summary>Every n-th frame is captured.</summary>
    public int Every { get; }

    public int FramesWritten { get; private set; }

    public static bool IsMp4(string path) => path.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why <paramref name="path"/> cannot be captured to (a format this build cannot write), or null.</summary>
    public static string? Problem(string path)
    {
        if (path.EndsWith(".gif", StringComparison.OrdinalIgnoreCase)) return null;
        if (!IsMp4(path)) return $"--capture writes .gif or .mp4 (got '{Path.GetFileName(path)}').";
        return FindFfmpeg() is null ? "--capture to .mp4 needs ffmpeg on the PATH; capture to .gif instead." : null;
    }

    /// <summary>Whether frame <paramref name="frame"/> (1-based) is one to capture.</summary>
    public bool Wants(int frame) => (frame - 1) % Every == 0;

    /// <summary>Queues one frame's pixels (RGBA, top row first; the array is the capture's now).</summary>
    public void Add(byte[] rgba, int width, int height)
    {
        if (_failure is not null) return;
        try
        {
            _frames.Add((rgba, width, height));
        }
        catch (InvalidOperationException)
        {
            // The encoder stopped after a failure; Finish reports it.
        }
    }

    /// <summary>Encodes what is queued and closes the file; throws what the encoder met on the way.</summary>
    public void Finish()
    {
        _frames.CompleteAdding();
        _encoder.Join();
        if (_failure is not null) throw new IOException($"Could not write the capture to {_path}: {_failure.Message}", _failure);
        if (_spool is not null)
        {
            EncodeGif();
            OutputFile.Commit(_path);
        }

        if (_ffmpeg is not null)
        {
            _ffmpeg.StandardInput.Close();
            _ffmpeg.WaitForExit();
            if (_ffmpeg.ExitCode != 0) throw new IOException($"ffmpeg could not write {_path} (exit {_ffmpeg.ExitCode}).");
            OutputFile.Commit(_path);
        }
    }

    private void Encode()
    {
        try
        {
            foreach (var (rgba, width, height) in _frames.GetConsumingEnumerable())
            {
                if (_width == 0) (_width, _height) = OutputSize(width, height, _maxWidth, _mp4);
                if (width == _width && height == _height)
                {
                    if (_mp4) Pipe(rgba);
                    else Spool(rgba);
                }
                else
                {
                    // The window was resized: every frame of a picture has the first one's size.
                    using var image = Image.LoadPixelData<Rgba32>(rgba, width, height);
                    image.Mutate(x => x.Resize(_width, _height));
                    var sized = new byte[_width * _height * 4];
                    image.CopyPixelDataTo(sized);
                    if (_mp4) Pipe(sized);
                    else Spool(sized);
                }

                FramesWritten++;
            }
        }
        catch (Exception e)
        {
            _failure = e;
            _frames.CompleteAdding();
        }
    }

    private void Spool(byte[] rgba)
    {
        _spool ??= new FileStream(OutputFile.TempFor(_path) + ".frames", FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16, FileOptions.DeleteOnClose);
        _spool.Write(rgba);
    }

    private void Pipe(byte[] rgba)
    {
        _ffmpeg ??= StartFfmpeg();
        _ffmpeg.StandardInput.BaseStream.Write(rgba);
    }

    private const int Batch = 4;

    // Quantiser tables and pixel buffers are dropped after each frame instead of pooled for the process's life.
    private static readonly Configuration Encoding = CreateConfiguration();

    private static Configuration CreateConfiguration()
    {
        var configuration = Configuration.Default.Clone();
        configuration.MemoryAllocator = SixLabors.ImageSharp.Memory.MemoryAllocator.Create(
            new SixLabors.ImageSharp.Memory.MemoryAllocatorOptions { MaximumPoolSizeMegabytes = 16 });
        return configuration;
    }

    // Frames in batches: each quantised on its own core, then appended in order, so memory is a batch of frames.
    private void EncodeGif()
    {
        int frameBytes = _width * _height * 4;
        _spool!.Position = 0;
        using var gif = new GifStreamWriter(File.Create(OutputFile.TempFor(_path)));
        // Undithered octree: the smooth shading keeps its look in half the bytes of a dithered frame, and its tables
        // are a fraction of the Wu quantiser's (tens of MB a frame being encoded).
        var encoder = new GifEncoder { ColorTableMode = GifColorTableMode.Local, Quantizer = new OctreeQuantizer(new QuantizerOptions { Dither = null }) };
        double time = 0;
        int centiseconds = 0;
        for (int first = 0; first < FramesWritten; first += Batch)
        {
            int count = Math.Min(Batch, FramesWritten - first);
            var raw = new byte[count][];
            for (int i = 0; i < count; i++)
            {
                raw[i] = new byte[frameBytes];
                _spool.ReadExactly(raw[i]);
            }

            var delays = new int[count];
            for (int i = 0; i < count; i++)
            {
                // Delays in hundredths add up to the game time, not to a rounding error per frame.
                time += _secondsPerFrame;
                int total = (int)Math.Round(time * 100);
                delays[i] = Math.Max(total - centiseconds, 1);
                centiseconds = total;
            }

            var encoded = new byte[count][];
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Batch }, i =>
            {
                using var image = Image.LoadPixelData<Rgba32>(Encoding, raw[i], _width, _height);
                // Opaque: the back buffer's alpha is whatever the last pass left, and a GIF would make it holes.
                image.Mutate(x => x.BackgroundColor(Color.Black));
                image.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = delays[i];
                using var one = new MemoryStream();
                image.Save(one, encoder);
                encoded[i] = one.ToArray();
            });
            foreach (var e in encoded) gif.Append(e, _width, _height);
        }

        gif.Finish();
    }

    private Process StartFfmpeg()
    {
        var info = new ProcessStartInfo(FindFfmpeg()!) { RedirectStandardInput = true, RedirectStandardError = false, RedirectStandardOutput = true };
        string rate = (1.0 / _secondsPerFrame).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        foreach (var a in new[]
                 {
                     "-hide_banner", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{_width}x{_height}", "-framerate", rate,
                     "-i", "-", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-f", "mp4", OutputFile.TempFor(_path),
                 })
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info) ?? throw new IOException("ffmpeg did not start");
    }

    // At most maxWidth wide; the MP4's yuv420p needs even sides.
    private static (int Width, int Height) OutputSize(int width, int height, int maxWidth, bool even)
    {
        int w = width, h = height;
        if (w > maxWidth)
        {
            h = (int)Math.Round(h * (double)maxWidth / w);
            w = maxWidth;
        }

        return even ? (w & ~1, h & ~1) : (w, Math.Max(h, 1));
    }

    private static string? FindFfmpeg() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "ffmpeg")).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        _frames.CompleteAdding();
        _encoder.Join();
        _spool?.Dispose();
        if (_ffmpeg is { HasExited: false }) _ffmpeg.Kill();
        _ffmpeg?.Dispose();
        _frames.Dispose();
        try
        {
            File.Delete(OutputFile.TempFor(_path));
        }
        catch (IOException)
        {
        }
    }
}
