using System.Diagnostics;
using Highball.Content.Levels;
using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>Runs the built game in a child process under a virtual X screen and checks the picture it saves.</summary>
public sealed class WindowRunTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void Showcase_UnderXvfb_SavesAScreenshotThatShowsTheScene()
    {
        string? xvfb = FindOnPath("xvfb-run");
        Skip.If(xvfb is null, "xvfb-run is not installed; the window test needs a virtual X screen.");

        string png = Path.Combine(_dir, "out.png");
        string app = Path.Combine(AppContext.BaseDirectory, "Highball.dll");
        var (code, stdout, stderr) = RunProcess(xvfb!, ["-a", "-s", "-screen 0 1024x768x24", "dotnet", app,
            "--level", GameLevels.ShowcaseIndex.ToString(), "--frames", "120", "--screenshot", png]);
        output.WriteLine(stdout);
        output.WriteLine(stderr);

        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot written");
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlue);
        Assert.Equal((540, 960), (image.Width, image.Height));
        var colours = new HashSet<int>();
        for (int i = 0; i + 2 < image.Data.Length; i += 3 * 97) colours.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
        Assert.True(colours.Count > 50, $"only {colours.Count} distinct colours: the picture is (nearly) flat");
    }

    [Fact]
    public void WithoutADisplay_ExitsWithUsageCodeBeforeTouchingTheWindow()
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Highball.dll");
        var (code, _, stderr) = RunProcess("dotnet", [app, "--level", GameLevels.ShowcaseIndex.ToString(), "--frames", "1"], display: "");

        Assert.Equal(2, code);
        Assert.Contains("No display", stderr);
    }

    private static (int Code, string Out, string Err) RunProcess(string file, string[] args, string? display = null)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display is not null) info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish in two minutes.");
        }

        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
