using System.Buffers.Binary;
using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.Replay;

namespace Highball.Engine.Tests.Replay;

public sealed class ReplayFileTests
{
    private static ReplayFile Sample(int frames = 5, float? fixedDt = 0.02f, ulong? endHash = 0xDEADBEEF12345678UL) => new()
    {
        Level = 3,
        Seed = -77,
        FixedDeltaTime = fixedDt,
        EndHash = endHash,
        Frames = Enumerable.Range(0, frames).Select(i => new ReplayFrame(
            i == 2 ? float.NaN : 0.01f * (i + 1),
            new InputFrame(new Vector2(i * 10.5f, 1920f - i), i % 2 == 1, i == 1, i == 4, KeySet.Of(Key.Space), i == 3 ? KeySet.Of(Key.R, Key.Enter) : default))).ToList(),
    };

    [Theory]
    [InlineData(0.02f, 0xDEADBEEF12345678UL)]
    [InlineData(null, null)]
    public void RoundTrip_KeepsHeaderAndEveryFrameBitForBit(float? fixedDt, ulong? endHash)
    {
        var original = Sample(fixedDt: fixedDt, endHash: endHash);

        var read = ReplayFile.Parse(original.ToBytes());

        Assert.Equal((3, -77, fixedDt, endHash), (read.Level, read.Seed, read.FixedDeltaTime, read.EndHash));
        Assert.Equal(original.Frames.Count, read.Frames.Count);
        for (int i = 0; i < read.Frames.Count; i++)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(original.Frames[i].RawDeltaTime), BitConverter.SingleToInt32Bits(read.Frames[i].RawDeltaTime));
            Assert.Equal(original.Frames[i].Input, read.Frames[i].Input);
        }
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", _ => [], "not a replay" },
        { "other file", _ => "PNG\r\n"u8.ToArray(), "not a replay" },
        { "header cut", b => b[..20], "truncated" },
        { "last frame cut", b => b[..^10], "truncated" },
        { "trailer cut", b => b[..^3], "truncated" },
        { "extra bytes", b => [.. b, 0, 1, 2], "bytes follow" },
        { "byte flipped in a frame", b => Flip(b, 40), "checksum" },
        { "byte flipped in the header", b => Flip(b, 9), "checksum" },
        { "newer version", b => Patch(b, 4, 9), "version 9, from a newer build" },
        { "older version (other random numbers)", b => Patch(b, 4, 1), "version 1, from an older build" },
        { "version 0", b => Patch(b, 4, 0), "version 0" },
        { "negative frame count", b => PatchCount(b, -1), "-1 frames" },
        { "huge frame count", b => PatchCount(b, int.MaxValue), "truncated" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFile_IsRefusedWithAPlainReason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var bytes = damage(Sample().ToBytes());

        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes));
        Assert.Contains(reason, ex.Message, StringComparison.OrdinalIgnoreCase);
        Assert.False(string.IsNullOrWhiteSpace(what));
    }

    [Fact]
    public void EveryTruncationAndEveryFlippedByte_GiveOnlyTheFormatError()
    {
        var bytes = Sample(frames: 3).ToBytes();
        for (int n = 0; n < bytes.Length; n++) Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(bytes.AsSpan(0, n)));
        for (int i = 0; i < bytes.Length; i++)
        {
            for (int bit = 0; bit < 8; bit += 3) Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(Flip(bytes, i, (byte)(1 << bit))));
        }
    }

    [Fact]
    public void Load_MissingFileOrFolder_IsAFormatErrorNamingThePath()
    {
        string path = Path.Combine(Path.GetTempPath(), $"highball-missing-{Guid.NewGuid():N}", "run.hbr");

        var ex = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(path));
        Assert.Contains(path, ex.Message);
        var folder = Assert.Throws<ReplayFormatException>(() => ReplayFile.Load(Path.GetTempPath()));
        Assert.Contains("is a directory", folder.Message);
    }

    [Fact]
    public void Save_ThenLoad_ReadsTheSameRun()
    {
        var dir = Directory.CreateTempSubdirectory("highball-replay-");
        try
        {
            string path = Path.Combine(dir.FullName, "nested", "run.hbr");
            Sample().Save(path);
            var read = ReplayFile.Load(path);
            Assert.Equal(5, read.Frames.Count);
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static byte[] Flip(byte[] b, int at, byte mask = 0x10)
    {
        var c = (byte[])b.Clone();
        c[at] ^= mask;
        return c;
    }

    private static byte[] Patch(byte[] b, int at, ushort value)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(at), value);
        return c;
    }

    private static byte[] PatchCount(byte[] b, int count)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(28), count);
        return c;
    }
}
