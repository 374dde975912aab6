using System.Buffers.Binary;
using Highball.Engine.Audio;

namespace Highball.Engine.Tests.Audio;

public sealed class WavWriterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-wav-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Complete_WritesA16BitStereoFile_WhoseHeaderCountsItsSamples_AndReplacesAnOldOne()
    {
        string path = Path.Combine(_dir, "run.wav");
        File.WriteAllText(path, "old");
        using (var wav = new WavWriter(path))
        {
            wav.Write([0f, 1f, -1f, 0.5f]);
            wav.Write([2f, -2f]);
            Assert.Equal("old", File.ReadAllText(path));
            wav.Complete();
            Assert.Equal(3, wav.Frames);
        }

        var bytes = File.ReadAllBytes(path);
        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44_100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        short[] samples = [.. Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)))];
        Assert.Equal([0, 32767, -32767, 16384, 32767, -32767], samples);
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void WithoutComplete_NothingIsLeft_NeitherTheTargetNorTheTemporaryFile()
    {
        string path = Path.Combine(_dir, "unfinished.wav");
        using (var wav = new WavWriter(path)) wav.Write([0.1f, 0.2f]);

        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void AMissingDirectory_FailsAtOpen()
    {
        Assert.ThrowsAny<IOException>(() => new WavWriter(Path.Combine(_dir, "no", "such", "dir", "a.wav")));
    }
}
