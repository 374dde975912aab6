using Highball.Content.Pictures;
using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Content.Tests.Pictures;

public sealed class PictureFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-pictures-").FullName;

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            foreach (var d in Directory.EnumerateDirectories(_dir, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(d, (UnixFileMode)0b111_111_101);
        }

        Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string?, string> Folders => new()
    {
        { null, "/home/ann/Pictures/Highball" },
        { "", "/home/ann/Pictures/Highball" },
        { "/data/photos", "/data/photos/Highball" },
        { "$HOME/Bilder", "/home/ann/Bilder/Highball" },
        { "\"$HOME/My Pictures\"", "/home/ann/My Pictures/Highball" },
        { "~/Fotos", "/home/ann/Fotos/Highball" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Resolve_UsesThePicturesVariable_OrTheHomePicturesFolder(string? xdg, string expected)
    {
        string? Env(string name) => name switch { "HOME" => "/home/ann", "XDG_PICTURES_DIR" => xdg, _ => null };
        Assert.Equal(expected, PictureFolder.Resolve(Env));
    }

    private static byte[] SmallPng()
    {
        var t = new Texture2D(4, 3);
        t.SetPixel(1, 2, new Color(1f, 0f, 0f, 1f));
        return t.EncodePng();
    }

    [Fact]
    public void Write_MakesTheFolder_AndLeavesAReadablePngNamedByTime_WithASecondOneNumbered()
    {
        string folder = Path.Combine(_dir, "Pictures", PictureFolder.AppFolder);
        var now = new DateTime(2026, 12, 25, 8, 30, 5);
        var first = PictureWriter.Write(SmallPng(), folder, now, 1.0, _dir);
        var second = PictureWriter.Write(SmallPng(), folder, now, 2.0, _dir);

        Assert.True(first.Saved && second.Saved, first.Message + second.Message);
        Assert.Equal(Path.Combine(folder, "Highball 2026-12-25 08-30-05.png"), first.Path);
        Assert.Equal(Path.Combine(folder, "Highball 2026-12-25 08-30-05 (2).png"), second.Path);
        var back = Texture2D.LoadPngFile(first.Path!);
        Assert.Equal((4, 3), (back.Width, back.Height));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), back.GetPixel(1, 2));
        Assert.Contains("~/Pictures/Highball", first.Message);
        Assert.Empty(Directory.GetFiles(folder, "*.part"));
    }

    [Fact]
    public void Write_IntoAFolderThatCannotBeMade_GivesAMessage_NotAnException()
    {
        string blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "a file where the folder should go");
        var result = PictureWriter.Write(SmallPng(), Path.Combine(blocker, PictureFolder.AppFolder), DateTime.Now, 0.0);
        Assert.False(result.Saved);
        Assert.Contains("cannot be written", result.Message);
    }

    [SkippableFact]
    public void Write_IntoAReadOnlyFolder_GivesAMessage_AndLeavesNoPartFile()
    {
        Skip.If(OperatingSystem.IsWindows() || Environment.UserName == "root", "needs Unix permissions that bind the user (root writes anyway)");
        string folder = Path.Combine(_dir, "locked");
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var result = PictureWriter.Write(SmallPng(), folder, DateTime.Now, 0.0);
        Assert.False(result.Saved);
        Assert.Contains("cannot be written", result.Message);
        Assert.Empty(Directory.GetFiles(folder));
    }
}
