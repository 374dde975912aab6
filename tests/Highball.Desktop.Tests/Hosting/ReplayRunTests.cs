using System.Numerics;
using Highball.Content.Levels;
using Highball.Content.Reporting;
using Highball.Desktop.Cli;
using Highball.Engine.Replay;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Tests.Hosting;

public sealed class ReplayRunTests : IDisposable
{
    private const int Level = 4;
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-replay-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A level whose end state depends on the player's presses, the frame times and the seed; it ends after 500 ticks.</summary>
    private static LevelCatalog Catalog() => new LevelCatalog()
        .Add(Level, "Wander", 0, s => s.CreateObject("Walker").AddComponent<Walker>())
        .Add(Drifting, "Drift", 0, s => s.CreateObject("Drifter").AddComponent<Drifter>());

    /// <summary>A level without an end state: a replay of it ends only with its frames.</summary>
    private const int Drifting = 5;

    private sealed class Drifter : Script
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(Random.Range(-1f, 1f), Random.Range(0, 3), 0f) * DeltaTime;
    }

    private sealed class Walker : Script, IRunReportSource
    {
        private int _ticks;

        protected override void Update()
        {
            _ticks++;
            if (Input.PointerDown) Transform.LocalPosition += new Vector3(Random.Range(-1f, 1f), Input.PointerPosition.X * 1e-3f, 0f);
            Transform.LocalRotation *= Engine.Core.MathX.Euler(0f, DeltaTime * 90f, 0f);
        }

        public bool Finished => _ticks >= 500;

        public IReadOnlyDictionary<string, object>? Director => null;

        public IReadOnlyDictionary<string, object>? Glass => null;
    }

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = App.Run([.. args, "--headless"], output, error, Catalog());
        return (code, output.ToString(), error.ToString());
    }

    private string Recorded(params string[] extra)
    {
        string path = Path.Combine(_dir, "run.hbr");
        var (code, output, error) = Run(["--level", $"{Level}", "--autoplay", "--record", path, .. extra]);
        Assert.True(code == ExitCodes.Ok, error);
        Assert.Contains("Recorded 500 frames", output);
        return path;
    }

    // Real time headless runs so fast that the player never gets to press; the recorded frame times still vary.
    // Without either option a headless run steps a fixed 1/60 s, and the recording says so.
    [Theory]
    [InlineData(new[] { "--fixed-dt", "0.0166" }, true, 0.0166f)]
    [InlineData(new[] { "--seed", "77" }, true, 1f / 60f)]
    [InlineData(new[] { "--real-time", "--seed", "77" }, false, null)]
    public void RecordedAutoplayRun_ReplaysToTheSameSceneHash(string[] options, bool presses, float? fixedDt)
    {
        string path = Recorded(options);
        var replay = ReplayFile.Load(path);
        Assert.Equal(presses, replay.Frames.Any(f => f.Input.PointerPressed));
        Assert.Equal(fixedDt, replay.FixedDeltaTime);

        var (code, output, error) = Run("--replay", path);

        Assert.True(code == ExitCodes.Ok, error);
        Assert.Contains($"Replay reproduced the recorded run: 500 frames, scene hash {replay.EndHash:x16}", output);
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "truncated", b => b[..(b.Length / 2)], "truncated" },
        { "corrupt", b => { var c = (byte[])b.Clone(); c[100] ^= 0x5A; return c; }, "corrupt" },
        { "not a replay", _ => "{ \"level\": 4 }"u8.ToArray(), "not a replay file" },
        { "empty", _ => [], "not a replay file" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedReplayFile_ExitsWithUsageCodeAndSaysWhy(string what, Func<byte[], byte[]> damage, string reason)
    {
        string path = Recorded();
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        var (code, output, error) = Run("--replay", path);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.StartsWith($"error: --replay {path}: ", error);
        Assert.Contains(reason, error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", output);
        Assert.NotEmpty(what);
    }

    [Fact]
    public void ReplayCutShortByFrames_SaysTheEndStateWasNotCompared_AndExitsWithFour()
    {
        var (code, _, error) = Run("--replay", Recorded(), "--frames", "10");

        Assert.Equal(ExitCodes.Unfinished, code);
        Assert.Contains("Replay stopped after 10 of 500 frames; the end state was not compared.", error);
    }

    // The frame caps of a run without --frames are for runs waiting on an end state, never for a replay's length.
    [Fact]
    public void ReplayOfALevelWithoutAnEndState_LongerThanTheFrameCap_PlaysToItsLastFrame()
    {
        int frames = Desktop.Hosting.HeadlessHost.NoEndStateFrames + 200;
        string path = Path.Combine(_dir, "drift.hbr");
        var (recorded, _, recordError) = Run("--level", $"{Drifting}", "--frames", $"{frames}", "--record", path);
        Assert.True(recorded == ExitCodes.Ok, recordError);

        var (code, output, error) = Run("--replay", path);

        Assert.True(code == ExitCodes.Ok, error);
        Assert.Contains($"Replay reproduced the recorded run: {frames} frames", output);
    }

    [Fact]
    public void MissingReplayFile_ExitsWithUsageCode()
    {
        var (code, _, error) = Run("--replay", Path.Combine(_dir, "nope.hbr"));

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("does not exist", error);
    }

    [Fact]
    public void ReplayOfALevelThisBuildLacks_ExitsWithUsageCode()
    {
        string path = Path.Combine(_dir, "other.hbr");
        new ReplayFile { Level = 9, Seed = 1 }.Save(path);

        var (code, _, error) = Run("--replay", path);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("level 9", error);
    }

    [Fact]
    public void ReplayThatEndsElsewhere_ExitsWithTheMismatchCode()
    {
        var replay = ReplayFile.Load(Recorded());
        replay.EndHash ^= 1;
        string path = Path.Combine(_dir, "tampered.hbr");
        replay.Save(path);

        var (code, _, error) = Run("--replay", path);

        Assert.Equal(ExitCodes.ReplayMismatch, code);
        Assert.Contains("diverged", error);
    }
}
