using System.Diagnostics;
using System.Text.Json;
using Highball.Content.Levels;
using Highball.Desktop.Cli;
using Highball.Desktop.Tests.Window;
using Highball.Engine.Replay;

namespace Highball.Desktop.Tests.Hosting;

/// <summary>A long headless run stopped by a signal, in a process of its own: it ends at a frame and saves what ran.</summary>
public sealed class SignalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-signal-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, int, int> Signals => new()
    {
        { "SIGINT", 2, 130 },
        { "SIGTERM", 15, 143 },
        { "SIGHUP", 1, 129 },
    };

    [SkippableTheory]
    [MemberData(nameof(Signals))]
    public void Signal_EndsTheRunAtAFrame_WritesReportAndRecording_AndExitsWith128PlusItsNumber(string name, int signal, int exitCode)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "POSIX signals");
        string report = Path.Combine(_dir, "report.json"), recording = Path.Combine(_dir, "run.hbr");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { ShowcaseRuns.App, "--headless", "--level", $"{GameLevels.ShowcaseIndex}", "--frames", "2000000000", "--report", report, "--record", recording })
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Into the frame loop: start-up takes well under a second of the processor's time, however busy the machine.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!p.HasExited && p.TotalProcessorTime < TimeSpan.FromSeconds(3) && DateTime.UtcNow < deadline) Thread.Sleep(100);
        using (var kill = Process.Start("kill", [$"-{signal}", $"{p.Id}"])) kill.WaitForExit();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the run did not stop within a minute of the signal");
        }

        string log = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == exitCode, $"exit {p.ExitCode}: {log}");
        Assert.Contains($"The run was interrupted ({name}) after ", stderr.Result);
        Assert.DoesNotContain("   at ", log);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(name, doc.RootElement.GetProperty("interrupted").GetString());
        int frames = doc.RootElement.GetProperty("frames").GetInt32();
        Assert.True(frames > 0, log);
        // Stopped between frames: the recording holds exactly the frames the report counts, and plays back to the same scene.
        var replay = ReplayFile.Load(recording);
        Assert.Equal(frames, replay.Frames.Count);
        if (signal == 2)
        {
            var played = ShowcaseRuns.Run("dotnet", [ShowcaseRuns.App, "--headless", "--replay", recording]);
            Assert.True(played.Code == ExitCodes.Ok, played.Out + played.Err);
            Assert.Contains($"Replay reproduced the recorded run: {frames} frames, scene hash {replay.EndHash:x16}", played.Out);
        }
    }
}
