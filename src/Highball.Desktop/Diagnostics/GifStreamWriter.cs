namespace Highball.Desktop.Diagnostics;

/// <summary>
/// An animated GIF written frame by frame to a stream: each frame arrives as a complete one-frame GIF (encoded
/// with its own palette) and its image blocks are copied into the animation, so only one frame is ever in memory.
/// A frame's global colour table becomes its local one; its logical screen and extensions other than the
/// graphic control (its delay) are dropped in favour of the animation's.
/// </summary>
public sealed class GifStreamWriter : IDisposable
{
    private readonly Stream _out;
    private bool _started;

    public GifStreamWriter(Stream output) => _out = output;

    public int Frames { get; private set; }

    /// <summary>Appends the image of <paramref name="gif"/>, a one-frame GIF of the animation's size.</summary>
    public void Append(ReadOnlySpan<byte> gif, int width, int height)
    {
        if (gif.Length < 13 || gif[0] != 'G' || gif[1] != 'I' || gif[2] != 'F') throw new InvalidDataException("not a GIF");
        if (!_started) Start(width, height);
        byte screenFlags = gif[10];
        int at = 13;
        ReadOnlySpan<byte> globalTable = [];
        if ((screenFlags & 0x80) != 0)
        {
            int size = 3 << ((screenFlags & 7) + 1);
            globalTable = gif.Slice(at, size);
            at += size;
        }

        while (at < gif.Length)
        {
            byte block = gif[at];
            if (block == 0x3B) break;
            if (block == 0x21)
            {
                int end = SkipSubBlocks(gif, at + 2);
                if (gif[at + 1] == 0xF9) _out.Write(gif[at..end]);
                at = end;
            }
            else if (block == 0x2C)
            {
                var descriptor = gif.Slice(at, 10).ToArray();
                at += 10;
                if ((descriptor[9] & 0x80) == 0 && globalTable.Length > 0)
                {
                    // Local table flag and the table's size, taken over from the global one.
                    descriptor[9] = (byte)((descriptor[9] & 0x40) | 0x80 | (screenFlags & 7));
                    _out.Write(descriptor);
                    _out.Write(globalTable);
                }
                else
                {
                    _out.Write(descriptor);
                    if ((descriptor[9] & 0x80) != 0)
                    {
                        int size = 3 << ((descriptor[9] & 7) + 1);
                        _out.Write(gif.Slice(at, size));
                        at += size;
                    }
                }

                int dataEnd = SkipSubBlocks(gif, at + 1);
                _out.Write(gif[at..dataEnd]);
                at = dataEnd;
                Frames++;
            }
            else
            {
                throw new InvalidDataException($"unexpected GIF block 0x{block:X2}");
            }
        }
    }

    /// <summary>Ends the animation (the trailer); without frames nothing was written.</summary>
    public void Finish()
    {
        if (_started) _out.WriteByte(0x3B);
        _out.Flush();
    }

    public void Dispose() => _out.Dispose();

    private void Start(int width, int height)
    {
        _started = true;
        _out.Write("GIF89a"u8);
        _out.Write([(byte)width, (byte)(width >> 8), (byte)height, (byte)(height >> 8), 0, 0, 0]);
        // Loop forever (the application extension every viewer reads for animations).
        _out.Write([0x21, 0xFF, 0x0B, .. "NETSCAPE2.0"u8, 0x03, 0x01, 0x00, 0x00, 0x00]);
    }

    // From the first sub-block's length byte, past the zero-length terminator.
    private static int SkipSubBlocks(ReadOnlySpan<byte> gif, int at)
    {
        while (at < gif.Length && gif[at] != 0) at += gif[at] + 1;
        return at + 1;
    }
}
