using System.Buffers.Binary;

namespace Highball.Engine.Audio;

/// <summary>
/// Streams the mix into a 16-bit stereo WAV file. Samples go to a temporary file beside the target; only
/// <see cref="Complete"/> fills in the header's lengths and renames it into place, so a run that dies half-way
/// leaves no half-written file behind under the target's name.
/// </summary>
public sealed class WavWriter : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly string _path;
    private readonly string _temp;
    private FileStream? _stream;
    private byte[] _bytes = new byte[8192];
    private long _dataBytes;

    /// <summary>Opens the temporary file at once, so an unwritable place fails before the run starts.</summary>
    /// <exception cref="IOException">The directory is missing or not writable (also for <see cref="UnauthorizedAccessException"/>).</exception>
    public WavWriter(string path)
    {
        _path = Path.GetFullPath(path);
        _temp = $"{_path}.{Environment.ProcessId}.tmp";
        _stream = new FileStream(_temp, FileMode.Create, FileAccess.Write, FileShare.None);
        _stream.Write(new byte[HeaderBytes]);
    }

    public string TargetPath => _path;

    /// <summary>Sample frames written so far.</summary>
    public long Frames => _dataBytes / (2 * AudioFormat.Channels);

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_stream is null) throw new ObjectDisposedException(nameof(WavWriter));
        int need = stereo.Length * 2;
        if (_bytes.Length < need) _bytes = new byte[need];
        for (int i = 0; i < stereo.Length; i++)
        {
            float s = Math.Clamp(stereo[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(2 * i), (short)MathF.Round(s * short.MaxValue));
        }

        _stream.Write(_bytes, 0, need);
        _dataBytes += need;
    }

    /// <summary>Writes the header and moves the file to its name, replacing an older file there.</summary>
    public void Complete()
    {
        if (_stream is null) throw new ObjectDisposedException(nameof(WavWriter));
        _stream.Position = 0;
        _stream.Write(Header(_dataBytes));
        _stream.Flush(flushToDisk: true);
        _stream.Dispose();
        _stream = null;
        File.Move(_temp, _path, overwrite: true);
    }

    /// <summary>The 44-byte header of a PCM file with <paramref name="dataBytes"/> bytes of samples.</summary>
    public static byte[] Header(long dataBytes)
    {
        var h = new byte[HeaderBytes];
        var span = h.AsSpan();
        int blockAlign = 2 * AudioFormat.Channels;
        // Past 4 GB a RIFF length cannot be told; such a run is hours long, so the length is saturated.
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], data + 36);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], AudioFormat.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], AudioFormat.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(AudioFormat.SampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], data);
        return h;
    }

    /// <summary>Without <see cref="Complete"/> the temporary file is removed: nothing is left under the target's name.</summary>
    public void Dispose()
    {
        if (_stream is null) return;
        _stream.Dispose();
        _stream = null;
        try
        {
            File.Delete(_temp);
        }
        catch (IOException)
        {
            // Best effort: a temporary file left behind does not hide the outcome.
        }
    }
}
