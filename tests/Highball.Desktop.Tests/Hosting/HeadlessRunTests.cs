/*
 * Drives the headless command line end to end in this process and judges it by its exit code,
 * error text, JSON report and frame-time files. Tests go through Run, which adds the headless and
 * report switches, plays a level from Catalog through App.Run and hands back the parsed report.
 * The levels are tiny scripts with known outcomes, so frame counts, simulated seconds and error
 * counts can be predicted. xUnit builds a new instance of the class for each test, so each has its
 * own temporary folder, which Dispose deletes.
 */
using System.Text.Json;
using Highball.Desktop.Cli;

namespace Highball.Desktop.Tests.Hosting;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-headless-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Must differ from the numbers the fixture catalog already uses: 0, 1 and 3.
    /// </summary>
    private const int Endless = 4;

    // The fixture levels and one that has an end state but never reaches it.
    private static Content.Levels.LevelCatalog Catalog() => FixtureLevels.Create().Add(Endless, "Endless", 0, s => s.CreateObject("Director").AddComponent<NeverFinishing>());

    /// <summary>
    /// Implementing IRunReportSource gives the level an end state to wait for; with Finished fixed
    /// at false, only a frame cap ends the run. Level 0 has no such source and is given
    /// NoEndStateFrames instead.
    /// </summary>
    private sealed class NeverFinishing : Engine.SceneGraph.Script, Content.Reporting.IRunReportSource
    {
        public bool Finished => false;

        public IReadOnlyDictionary<string, object>? Director => null;

        public IReadOnlyDictionary<string, object>? Glass => null;
    }

    private (int Code, JsonElement Report, string Err) Run(params string[] args)
    {
        // The "sub" folder does not exist before the first run, so the run itself has to create
        // it.
        string path = Path.Combine(_dir, "sub", "report.json");
        var error = new StringWriter();
        int code = App.Run([.. args, "--headless", "--report", path], new StringWriter(), error, Catalog());
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // The clone is needed because the using releases the document's memory on return. It also
        // lets a test keep one report while a second Run overwrites the same path.
        return (code, doc.RootElement.Clone(), error.ToString());
    }

    [Fact]
    public void WithoutFrames_ALevelWithoutAnEndState_PlaysAShortRun_AndDoesNotComplain()
    {
        var (code, report, err) = Run("--level", "0", "--fixed-dt", "0.02");

        Assert.Equal(ExitCodes.Ok, code);
        // Nothing in level 0 could finish, so reaching this default length is a normal end, with
        // exit code Ok and no complaint.
        Assert.Equal(Desktop.Hosting.HeadlessHost.NoEndStateFrames, report.GetProperty("frames").GetInt32());
        Assert.DoesNotContain("end state", err);
    }

    [Fact]
    public void Report_HasEveryFieldOfTheRun()
    {
        var (code, report, _) = Run("--level", "0", "--frames", "30", "--fixed-dt", "0.02");

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(0, report.GetProperty("level").GetInt32());
        Assert.Equal("Quiet", report.GetProperty("name").GetString());
        Assert.Equal(0, report.GetProperty("mode").GetInt32());
        Assert.Equal(30, report.GetProperty("frames").GetInt32());
        // 30 frames of 0.02 s make 0.6 s.
        Assert.Equal(0.6, report.GetProperty("simulatedSeconds").GetDouble(), 5);
        Assert.False(report.GetProperty("finished").GetBoolean());
        Assert.Equal(0, report.GetProperty("errors").GetInt32());
        var frameMs = report.GetProperty("frameMs");
        double p50 = frameMs.GetProperty("p50").GetDouble(), p99 = frameMs.GetProperty("p99").GetDouble(), max = frameMs.GetProperty("max").GetDouble();
        Assert.True(0 <= p50 && p50 <= p99 && p99 <= max, $"p50 {p50}, p99 {p99}, max {max}");
        foreach (var part in new[] { "updateMs", "renderMs" })
        {
            var ms = report.GetProperty(part);
            Assert.True(ms.GetProperty("p50").GetDouble() <= ms.GetProperty("max").GetDouble() + 1e-9, part);
            // Update and render are shares of a frame, so neither maximum may exceed that of the
            // whole frames; 1e-9 absorbs rounding.
            Assert.True(ms.GetProperty("max").GetDouble() <= max + 1e-9, $"{part} exceeds the whole frame");
        }

        // These keys must be absent, not null. The same holds for director and glass below,
        // because the quiet level has no report source to supply them.
        Assert.False(report.TryGetProperty("fps", out _));
        Assert.False(report.TryGetProperty("interrupted", out _));
        Assert.True(report.GetProperty("uploadsPerFrameMax").GetInt32() >= 0);
        Assert.True(report.GetProperty("startupMs").GetDouble() > 0);
        Assert.False(report.TryGetProperty("director", out _));
        Assert.False(report.TryGetProperty("glass", out _));
    }

    /// <summary>
    /// Columns are the switch's value, the frame time expected to be used, and the warning text, or
    /// null where none is due. The bounds 0.0001 and 0.1 belong to the range and pass without a
    /// warning.
    /// </summary>
    public static TheoryData<string, double, string?> FixedDts => new()
    {
        { "0", 1e-4, "warning: --fixed-dt 0 is outside the engine's frame time range (0.0001–0.1 s); frames use 0.0001 s." },
        { "0.00005", 1e-4, "frames use 0.0001 s" },
        { "1e9", 0.1, "warning: --fixed-dt 1E+09 is outside the engine's frame time range (0.0001–0.1 s); frames use 0.1 s." },
        { "0.25", 0.1, "frames use 0.1 s" },
        { "0.0001", 1e-4, null },
        { "0.1", 0.1, null },
        { "0.02", 0.02, null },
    };

    // Out of range is clamped by the engine, as before, but no longer silently.
    [Theory]
    [MemberData(nameof(FixedDts))]
    public void FixedDtOutsideTheEnginesRange_IsUsedClamped_WithAOneLineWarning(string value, double used, string? warning)
    {
        var (code, report, err) = Run("--frames", "50", "--fixed-dt", value);

        Assert.Equal(ExitCodes.Ok, code);
        // The clamped step shows in the total: for 0.25, 50 frames of 0.1 s give 5 s, where the
        // raw value would give 12.5 s.
        Assert.Equal(50 * used, report.GetProperty("simulatedSeconds").GetDouble(), 5);
        if (warning is null)
        {
            Assert.Equal("", err);
        }
        else
        {
            Assert.Contains(warning, err);
            // The warning comes once for the run, not once per frame.
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    [Fact]
    public void WithoutFixedDt_AHeadlessRunSteps60FramesASecond_UnlessRealTimeIsAsked()
    {
        var (_, fixedRun, _) = Run("--frames", "30");
        var (_, realRun, _) = Run("--frames", "30", "--real-time");

        // 30 frames at 1/60 s make 0.5 s, whatever the machine's speed.
        Assert.Equal(0.5, fixedRun.GetProperty("simulatedSeconds").GetDouble(), 5);
        // Real frames of an empty scene take microseconds (the first reports the nominal 1/60 s).
        Assert.True(realRun.GetProperty("simulatedSeconds").GetDouble() < 0.4, realRun.ToString());
    }

    /// <summary>
    /// Columns are the arguments, exit code, frames played and whether the error text complains.
    /// Level 3 finishes by itself at frame 10, so no cap comes into play.
    /// </summary>
    public static TheoryData<string[], int, int, bool> FrameCaps => new()
    {
        { ["--level", $"{Endless}"], ExitCodes.Unfinished, Desktop.Hosting.HeadlessHost.DefaultFrameLimit, true },
        { ["--level", $"{Endless}", "--frames", "100"], ExitCodes.Ok, 100, false },
        { ["--level", "3"], ExitCodes.Ok, 10, false },
    };

    // Only the built-in cap counts as giving up: the user's --frames is what was asked for, and a level without an
    // end state has nothing to reach.
    [Theory]
    [MemberData(nameof(FrameCaps))]
    public void StoppedByTheBuiltInFrameCapBeforeTheEndState_SaysSoAndExitsWithFour(string[] args, int exitCode, int frames, bool complains)
    {
        var (code, report, err) = Run(args);

        Assert.Equal(exitCode, code);
        Assert.Equal(frames, report.GetProperty("frames").GetInt32());
        // Comparing the two booleans also proves the message absent in the rows that should not
        // complain.
        Assert.Equal(complains, err.Contains($"did not reach its end state within {frames} frames"));
    }

    [Fact]
    public void LoggedExceptions_ExitWithOneAndAreCounted()
    {
        var (code, report, error) = Run("--level", "1", "--frames", "5", "--fixed-dt", "0.02");

        Assert.Equal(ExitCodes.RunErrors, code);
        // The script throws in each of the five updates and the run carries on, so errors equal
        // frames. The mode of 2 below is the third argument the fixture catalog gives this level.
        Assert.Equal(5, report.GetProperty("errors").GetInt32());
        Assert.Equal(2, report.GetProperty("mode").GetInt32());
        Assert.Contains("broken on purpose", error);
    }

    [Fact]
    public void ReachingTheEndState_StopsTheRunAndReportsTheGamesFigures()
    {
        var (code, report, _) = Run("--level", "3", "--frames", "100", "--fixed-dt", "0.02");

        Assert.Equal(ExitCodes.Ok, code);
        Assert.True(report.GetProperty("finished").GetBoolean());
        // The script's tenth tick sets Finished, so the run stops there and leaves the other 90
        // requested frames unplayed.
        Assert.Equal(10, report.GetProperty("frames").GetInt32());
        Assert.Equal(10, report.GetProperty("director").GetProperty("Steps").GetInt32());
        Assert.Equal(0.25, report.GetProperty("glass").GetProperty("maskCoverage").GetDouble());
    }

    /// <summary>
    /// Level 1 throws on every update unless its script is switched off, so exit code 0 means the
    /// name was matched. The rows cover a list with a name the level does not use, spaces around a
    /// name, and a name that leaves the script running.
    /// </summary>
    public static TheoryData<string, int> Disabled => new()
    {
        { "ThrowingScript", 0 },
        { "MirrorMaterial,ThrowingScript", 0 },
        { " ThrowingScript ", 0 },
        { "Bloom", 1 },
    };

    [Theory]
    [MemberData(nameof(Disabled))]
    public void Disable_SwitchesOffComponentsByExactTypeName(string names, int exitCode)
    {
        var (code, report, _) = Run("--level", "1", "--frames", "5", "--disable", names);

        Assert.Equal(exitCode, code);
        Assert.Equal(exitCode == 0, report.GetProperty("errors").GetInt32() == 0);
    }

    [Fact]
    public void Report_SaysWhatTheRunRanOn_WithoutAWindowsFigures()
    {
        var before = DateTime.UtcNow.AddSeconds(-1);
        // Five frames end before the fixture's tenth tick, yet the exit code is 0 because the cap
        // was asked for.
        var (code, report, _) = Run("--level", "3", "--frames", "5", "--fixed-dt", "0.02");

        Assert.Equal(0, code);
        var run = report.GetProperty("run");
        Assert.Matches(@"^\d+\.\d+", run.GetProperty("version").GetString());
        Assert.Matches("^[0-9a-f]{7,40}$", run.GetProperty("commit").GetString());
        // Converted to UTC because the bounds come from UtcNow and DateTime comparison ignores the
        // kind.
        var started = DateTime.Parse(run.GetProperty("startedAt").GetString()!, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal);
        // The test host started the process; it ran before this test, within the day.
        Assert.InRange(started, before.AddHours(-24), before.AddSeconds(2));
        Assert.Equal(Environment.ProcessorCount, run.GetProperty("processorCount").GetInt32());
        Assert.Equal([1080, 1920], run.GetProperty("logicalSize").EnumerateArray().Select(e => e.GetInt32()));
        // GetProperty throws on a missing key, so these must be present with a null value, unlike
        // the keys a report leaves out.
        foreach (var windowed in new[] { "windowSize", "glRenderer", "glVersion" }) Assert.Equal(JsonValueKind.Null, run.GetProperty(windowed).ValueKind);
    }

    [Fact]
    public void FrameTimes_HaveARowPerFrameWithItsStage_AndThePlotDrawsThem()
    {
        string csv = Path.Combine(_dir, "times", "f.csv"), svg = Path.Combine(_dir, "times", "f.svg");

        var (code, _, err) = Run("--level", "3", "--frames", "12", "--fixed-dt", "0.02", "--frame-times", csv, "--plot", svg);

        Assert.True(code == 0, err);
        var lines = File.ReadAllLines(csv);
        Assert.Equal(Desktop.Diagnostics.FrameTimesRecorder.Header, lines[0]);
        // The fixture finishes after 10 frames, and a headless run stops there.
        Assert.Equal(11, lines.Length);
        // Cells used below: 0 is the frame number counted from 1, 1 the stage, 3 the update time,
        // 4 the render time and 5 their sum. A plain split works because the stage names here
        // contain no comma.
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), rows.Select(r => r[0]));
        // The fixture's director counts its ticks as steps: the stage moves on each frame.
        Assert.Equal("step 1", rows[0][1]);
        Assert.Equal("step 10", rows[9][1]);
        foreach (var r in rows)
        {
            double update = double.Parse(r[3], System.Globalization.CultureInfo.InvariantCulture), render = double.Parse(r[4], System.Globalization.CultureInfo.InvariantCulture);
            // The 0.01 tolerance leaves room for figures rounded separately in the file.
            Assert.Equal(update + render, double.Parse(r[5], System.Globalization.CultureInfo.InvariantCulture), 0.01);
            Assert.Equal("", r[6]);
        }

        var plot = System.Xml.Linq.XDocument.Load(svg);
        System.Xml.Linq.XNamespace ns = "http://www.w3.org/2000/svg";
        Assert.Equal(2, plot.Descendants(ns + "polyline").Count());
        // The stage changes on each of the ten frames, so there is one titled rectangle per stage
        // and therefore ten.
        Assert.Equal(10, plot.Descendants(ns + "rect").Count(r => r.Element(ns + "title")?.Value.StartsWith("step ") == true));
        // 16.7 ms is one frame at 60 frames a second, 1000 / 60.
        Assert.Contains(plot.Descendants(ns + "text"), t => t.Value.StartsWith("16.7 ms"));
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "times"), "*.tmp"));
    }
}
