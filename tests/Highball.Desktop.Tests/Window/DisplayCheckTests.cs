using System.Diagnostics;
using System.Text.Json;
using Highball.Content.Levels;
using Highball.Desktop.Cli;
using Highball.Engine.Replay;

namespace Highball.Desktop.Tests.Window;

/// <summary>Displays the window cannot draw on, and one that goes away under a running window.</summary>
public sealed class DisplayCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-display-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string? XvfbServer { get; } =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    public static TheoryData<string, string> Displays => new()
    {
        { "-extension GLX -screen 0 640x480x24", "offers no GLX extension" },
        { "-screen 0 640x480x8", "(its screen is 8 bits deep). Run it at 24-bit depth" },
    };

    // Such a display used to crash the process inside window creation (exit 139) after a line from the window library.
    [SkippableTheory]
    [MemberData(nameof(Displays))]
    public void DisplayWithoutAnOpenGlVisual_IsOneLineAndExitTwo_BeforeAnyWindow(string server, string missing)
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the display tests need a virtual X server.");
        string report = Path.Combine(_dir, "report.json");
        (int Code, string Out, string Err) run = (0, "", "");
        for (int attempt = 0; attempt < 3; attempt++)
        {
            run = ShowcaseRuns.Run(ShowcaseRuns.Xvfb!, ["-a", "-n", Random.Shared.Next(200, 5000).ToString(), "-s", server,
                "dotnet", ShowcaseRuns.App, "--level", $"{GameLevels.EmptyIndex}", "--frames", "3", "--report", report]);
            if (!run.Err.Contains("Xvfb failed to start")) break;
        }

        Assert.True(run.Code == ExitCodes.Usage, $"exit {run.Code}: {run.Out}{run.Err}");
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("No OpenGL: ", line);
        Assert.Contains(missing, line);
        Assert.False(File.Exists(report));
    }

    [SkippableFact]
    public void DisplayLostUnderARunningWindow_SavesReportAndRecording_AndExitsWithTwo()
    {
        Skip.If(XvfbServer is null, "Xvfb is not installed; the display tests need a virtual X server.");
        string report = Path.Combine(_dir, "report.json"), recording = Path.Combine(_dir, "run.hbr");
        int number = Random.Shared.Next(200, 5000);
        using var server = Process.Start(new ProcessStartInfo(XvfbServer!, $":{number} -screen 0 1024x768x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists($"/tmp/.X11-unix/X{number}") && DateTime.UtcNow < deadline) Thread.Sleep(100);
            Skip.If(server.HasExited, $"Xvfb :{number} did not start");

            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { ShowcaseRuns.App, "--level", $"{GameLevels.EmptyIndex}", "--frames", "2000000000", "--report", report, "--record", recording })
            {
                info.ArgumentList.Add(a);
            }

            info.Environment["DISPLAY"] = $":{number}";
            using var game = Process.Start(info)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            Thread.Sleep(5000);
            server.Kill();
            if (!game.WaitForExit(TimeSpan.FromMinutes(1)))
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail("the game did not end within a minute of losing its display");
            }

            string log = stdout.Result + stderr.Result;
            Assert.True(game.ExitCode == ExitCodes.Usage, $"exit {game.ExitCode}: {log}");
            Assert.Contains("The run was interrupted (display lost)", stderr.Result);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.Equal("display lost", doc.RootElement.GetProperty("interrupted").GetString());
            int frames = doc.RootElement.GetProperty("frames").GetInt32();
            Assert.True(frames > 0, log);
            // Noticed while the frame was drawn, the loss comes after that frame's input was recorded but before its
            // time was counted.
            Assert.InRange(ReplayFile.Load(recording).Frames.Count, frames, frames + 1);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
        }
    }
}
