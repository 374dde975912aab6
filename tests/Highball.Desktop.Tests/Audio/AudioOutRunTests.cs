/*
 * Runs the application with sound going to a WAV file, then judges the file through WavReading.
 * The headless test calls App.Run in process; the window test starts a separate process under a
 * virtual X screen. xUnit makes a new instance per test, so each test has its own temporary
 * folder, which Dispose deletes.
 */
using Highball.Content.Levels;
using Highball.Desktop.Cli;
using Highball.Desktop.Tests.Window;
using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Audio;

/// <summary>The sound of whole runs, written with --audio-out and measured from the file.</summary>
[Collection("Director")]
public sealed class AudioOutRunTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-audio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The WAV path is passed apart from the other arguments, so two runs can share the same args
    /// and differ only in their output file.
    /// </summary>
    private (int Code, string Out, string Err) Headless(string wav, params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = App.Run([.. args, "--headless", "--audio-out", wav], o, e, GameLevels.CreateCatalog());
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void FirstLevelAutoplayed_Gives20Seconds_LouderWhileTheBottlesSpray_NeverClipped_AndTheSameEveryRun()
    {
        string a = Path.Combine(_dir, "a.wav"), b = Path.Combine(_dir, "b.wav");
        string[] args = ["--level", "0", "--autoplay", "--fixed-dt", "0.0166667", "--frames", "1200"];

        var run = Headless(a, args);
        Assert.Equal(ExitCodes.Ok, run.Code);
        Assert.Contains($"Audio: {a}", run.Out);
        var wav = WavReading.Read(a);
        var rms = wav.RmsPerSecond();
        output.WriteLine(string.Join(" ", rms.Select((r, s) => $"{s}:{r:0.000}")));

        // 1,200 frames of 0.0166667 s last 20.00004 s, and at 44,100 samples a second that is
        // about 882,001.8, hence the range.
        Assert.InRange(wav.Frames, 882_000, 882_002);
        Assert.True(wav.Peak < 1f, $"peak {wav.Peak}");
        // The first second holds only the music; the panel's bottles spray through seconds 2 to 4.
        Assert.True(rms[0] > 0.005, "the music plays from the start");
        // The range end is exclusive: seconds 2, 3 and 4 are each compared with second 0.
        Assert.All(rms[2..5], r => Assert.True(r > 1.5 * rms[0], $"a spraying second ({r:0.000}) is not louder than the music alone ({rms[0]:0.000})"));

        Assert.Equal(ExitCodes.Ok, Headless(b, args).Code);
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
        // The exact listing also fails if a run leaves a temporary file beside its output.
        Assert.Equal(["a.wav", "b.wav"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    // This machine's virtual screens have no sound card; the environment below also rules out a sound server, so
    // the run is the no-device case wherever it runs.
    [SkippableFact]
    public void WindowWithoutAnAudioDevice_RunsSilent_SaysSoOnce_AndStillRecords()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        string wav = Path.Combine(_dir, "window.wav");
        (int Code, string Out, string Err) run = default;
        // Only a virtual screen that failed to start is tried again, with a newly drawn display
        // number; any other outcome, good or bad, goes on to the asserts.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            run = ShowcaseRuns.Run(ShowcaseRuns.Xvfb!, ["-a", "-n", Random.Shared.Next(5000, 9000).ToString(), "-s", "-screen 0 1024x768x24",
                "env", "ALSA_CONFIG_PATH=/dev/null", "PULSE_SERVER=unix:/nonexistent", "dotnet", ShowcaseRuns.App, "--level", GameLevels.EmptyIndex.ToString(),
                "--frames", "60", "--fixed-dt", "0.0166667", "--audio-out", wav]);
            if (!run.Err.Contains("Xvfb failed to start")) break;
        }

        output.WriteLine(run.Out + run.Err);
        Assert.Equal(0, run.Code);
        string all = run.Out + run.Err;
        Assert.Equal(1, all.Split('\n').Count(l => l.Contains("no audio device")));
        Assert.DoesNotContain("ALSA lib", all);
        var recorded = WavReading.Read(wav);
        // One frame at 60 a second is 44,100 / 60 = 735 samples, so 60 frames give about one
        // second, with one sample of tolerance for rounding.
        Assert.InRange(recorded.Frames, 60 * 735 - 1, 60 * 735 + 1);
        Assert.True(recorded.RmsPerSecond()[0] > 0.005, "the music was recorded");
    }
}
