using System.Buffers.Binary;
using System.Numerics;
using Highball.Engine.Input;

namespace Highball.Engine.Replay;

/// <summary>
/// A recorded run: which level, with which seed and fixed frame time, every frame's raw frame time and input, and
/// optionally the scene hash at the end. The file is little-endian binary:
/// <code>
/// "HBRP"  u16 version  u16 flags  i32 level  i32 seed  f32 fixedDt  u64 endHash  i32 frameCount
/// frameCount × (f32 rawDt, f32 x, f32 y, u8 pointer bits, u32 keys down, u32 keys held)
/// u64 FNV-1a of every byte before it
/// </code>
/// Reading checks every part and throws <see cref="ReplayFormatException"/> with a plain message, never anything else.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// The format this build writes and reads. Raised whenever a recorded run would play differently here (2: the
    /// game's own random generator replaced the runtime's), so an older file is refused by its version rather than
    /// diverging.
    /// </summary>
    public const ushort CurrentVersion = 2;

    /// <summary>Files larger than this are refused before they are read (about 12 million frames).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private const int HeaderBytes = 4 + 2 + 2 + 4 + 4 + 4 + 8 + 4;
    private const int FrameBytes = 4 + 4 + 4 + 1 + 4 + 4;
    private const int TrailerBytes = 8;
    private static ReadOnlySpan<byte> Magic => "HBRP"u8;

    private const ushort FlagFixedDt = 1;
    private const ushort FlagEndHash = 2;
    private const ushort KnownFlags = FlagFixedDt | FlagEndHash;

    private const byte PointerHeld = 1, PointerPressed = 2, PointerReleased = 4;
    private const byte KnownPointerBits = PointerHeld | PointerPressed | PointerReleased;

    public int Level { get; init; }

    public int Seed { get; init; }

    /// <summary>The fixed frame time in seconds the run was made with, or null for real time.</summary>
    public float? FixedDeltaTime { get; init; }

    /// <summary>The scene hash after the last frame (see <see cref="SceneHash"/>), when the recorder knew it.</summary>
    public ulong? EndHash { get; set; }

    public List<ReplayFrame> Frames { get; init; } = [];

    public byte[] ToBytes()
    {
        var bytes = new byte[HeaderBytes + Frames.Count * FrameBytes + TrailerBytes];
        var s = bytes.AsSpan();
        Magic.CopyTo(s);
        ushort flags = (ushort)((FixedDeltaTime is null ? 0 : FlagFixedDt) | (EndHash is null ? 0 : FlagEndHash));
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], CurrentVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(s[6..], flags);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], Level);
        BinaryPrimitives.WriteInt32LittleEndian(s[12..], Seed);
        BinaryPrimitives.WriteSingleLittleEndian(s[16..], FixedDeltaTime ?? 0f);
        BinaryPrimitives.WriteUInt64LittleEndian(s[20..], EndHash ?? 0UL);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Frames.Count);
        int at = HeaderBytes;
        foreach (var f in Frames)
        {
            var d = s[at..];
            var input = f.Input;
            BinaryPrimitives.WriteSingleLittleEndian(d, f.RawDeltaTime);
            BinaryPrimitives.WriteSingleLittleEndian(d[4..], input.PointerPosition.X);
            BinaryPrimitives.WriteSingleLittleEndian(d[8..], input.PointerPosition.Y);
            d[12] = (byte)((input.PointerHeld ? PointerHeld : 0) | (input.PointerPressed ? PointerPressed : 0) | (input.PointerReleased ? PointerReleased : 0));
            BinaryPrimitives.WriteUInt32LittleEndian(d[13..], input.KeysDown.Bits);
            BinaryPrimitives.WriteUInt32LittleEndian(d[17..], input.KeysHeld.Bits);
            at += FrameBytes;
        }

        BinaryPrimitives.WriteUInt64LittleEndian(s[at..], Fnv1a64.Of(s[..at]));
        return bytes;
    }

    /// <summary>
    /// Writes the file whole, creating its folder, through a temporary file of its own beside it that is renamed
    /// over the target: a partly written file is never left under the name, nor the temporary one after a failure.
    /// </summary>
    public void Save(string path)
    {
        path = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = Path.Combine(dir ?? "", $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            File.WriteAllBytes(temp, ToBytes());
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    /// <summary>Reads a replay file. A missing, unreadable, truncated or corrupt file throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(path)) throw new ReplayFormatException($"'{path}' is a directory, not a replay file.");
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException($"'{path}' does not exist.");
            if (info.Length > MaxFileBytes) throw new ReplayFormatException($"'{path}' is {info.Length} bytes, more than a replay can be ({MaxFileBytes}).");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"'{path}' cannot be read: {ex.Message}");
        }

        return Parse(bytes);
    }

    public static ReplayFile Parse(ReadOnlySpan<byte> s)
    {
        if (s.Length < Magic.Length || !s[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("This is not a replay file (it does not start with the replay signature).");
        }

        if (s.Length < HeaderBytes + TrailerBytes)
        {
            throw new ReplayFormatException($"The replay file is truncated: {s.Length} bytes, shorter than its header.");
        }

        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(s[4..]);
        if (version != CurrentVersion)
        {
            string made = version > CurrentVersion ? "a newer build" : "an older build, whose runs play differently";
            throw new ReplayFormatException($"The replay file has format version {version}, from {made}; this build reads only version {CurrentVersion}.");
        }

        int count = BinaryPrimitives.ReadInt32LittleEndian(s[28..]);
        long expected = HeaderBytes + (long)count * FrameBytes + TrailerBytes;
        if (count < 0) throw new ReplayFormatException($"The replay file is corrupt: it claims {count} frames.");
        if (s.Length < expected)
        {
            long whole = Math.Max(0, (s.Length - HeaderBytes - TrailerBytes) / FrameBytes);
            throw new ReplayFormatException($"The replay file is truncated: it claims {count} frames but holds at most {whole} ({s.Length} of {expected} bytes).");
        }

        if (s.Length > expected)
        {
            throw new ReplayFormatException($"The replay file is corrupt: {s.Length - expected} bytes follow its last frame.");
        }

        int body = (int)expected - TrailerBytes;
        ulong stored = BinaryPrimitives.ReadUInt64LittleEndian(s[body..]);
        if (stored != Fnv1a64.Of(s[..body]))
        {
            throw new ReplayFormatException("The replay file is corrupt: its checksum does not match its contents.");
        }

        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(s[6..]);
        if ((flags & ~KnownFlags) != 0) throw new ReplayFormatException($"The replay file is corrupt: unknown header flags 0x{flags:x4}.");

        float fixedDt = BinaryPrimitives.ReadSingleLittleEndian(s[16..]);
        if ((flags & FlagFixedDt) != 0 && !(float.IsFinite(fixedDt) && fixedDt >= 0f))
        {
            throw new ReplayFormatException($"The replay file is corrupt: its fixed frame time is {fixedDt}.");
        }

        var frames = new List<ReplayFrame>(count);
        for (int i = 0, at = HeaderBytes; i < count; i++, at += FrameBytes)
        {
            var d = s[at..];
            byte bits = d[12];
            if ((bits & ~KnownPointerBits) != 0) throw new ReplayFormatException($"The replay file is corrupt: frame {i + 1} has unknown pointer bits 0x{bits:x2}.");
            var input = new InputFrame(
                new Vector2(BinaryPrimitives.ReadSingleLittleEndian(d[4..]), BinaryPrimitives.ReadSingleLittleEndian(d[8..])),
                (bits & PointerHeld) != 0,
                (bits & PointerPressed) != 0,
                (bits & PointerReleased) != 0,
                new KeySet(BinaryPrimitives.ReadUInt32LittleEndian(d[13..])),
                new KeySet(BinaryPrimitives.ReadUInt32LittleEndian(d[17..])));
            frames.Add(new ReplayFrame(BinaryPrimitives.ReadSingleLittleEndian(d), input));
        }

        return new ReplayFile
        {
            Level = BinaryPrimitives.ReadInt32LittleEndian(s[8..]),
            Seed = BinaryPrimitives.ReadInt32LittleEndian(s[12..]),
            FixedDeltaTime = (flags & FlagFixedDt) != 0 ? fixedDt : null,
            EndHash = (flags & FlagEndHash) != 0 ? BinaryPrimitives.ReadUInt64LittleEndian(s[20..]) : null,
            Frames = frames,
        };
    }
}
