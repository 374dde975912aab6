using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.Replay;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.Replay;

public sealed class RecordReplayTests
{
    private const int Level = 7;

    private static readonly float[] FrameTimes = [1 / 60f, 1 / 144f, 0.25f, 1 / 30f, float.NaN, 0.0001f, 1 / 60f, 0.05f];

    /// <summary>A scene whose end state depends on input, frame time, random numbers and physics together.</summary>
    private sealed class Toy : Script
    {
        public Texture2D Canvas = null!;

        protected internal override void Update()
        {
            if (Input.PointerHeld) Transform.LocalPosition += new Vector3(Input.PointerDelta * 0.001f, DeltaTime);
            if (Input.PointerDown)
            {
                var box = Scene.CreateObject("Falling");
                box.Transform.LocalPosition = new Vector3(Random.Range(-1f, 1f), 3f, Random.Range(-1f, 1f));
                box.Transform.LocalRotation = Engine.Core.MathX.Euler(Random.Range(0f, 90f), Random.Range(0f, 90f), 0f);
                box.AddComponent<RigidBody>();
                box.AddComponent<BoxCollider>();
            }

            if (Input.KeyDown(Key.Space)) Canvas.Fill(new Engine.Core.Color(Random.Value(), 0f, 0f));
            Canvas.SetPixel((int)Input.PointerPosition.X % 64, (int)Input.PointerPosition.Y % 64, Engine.Core.Color.Green);
            Canvas.Apply();
        }
    }

    private static LevelRegistry Levels() => new LevelRegistry().Add(Level, "Toy", scene =>
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(10f, 0.2f, 10f);
        ground.AddComponent<BoxCollider>();
        var toy = scene.CreateObject("Toy");
        var canvas = new Texture2D(64, 64, "canvas");
        toy.AddComponent<MeshRenderer>().SharedMaterial = new Material("Highball/Unlit") { MainTexture = canvas };
        toy.AddComponent<Toy>().Canvas = canvas;
    });

    private static ScriptedInput Gestures()
    {
        var input = new ScriptedInput();
        input.Idle(5).Tap(new Vector2(100, 200)).Idle(10).Drag(new Vector2(300, 900), new Vector2(700, 1500), 12)
            .Key(Key.Space).Idle(3).Press(new Vector2(540, 960)).Idle(20).Release(new Vector2(541, 970)).Tap(new Vector2(10, 10));
        return input;
    }

    private static ReplayFile Record(int seed, int frames)
    {
        using var runtime = new GameRuntime(Levels(), seed: seed);
        runtime.LoadLevelNow(Level);
        var recorder = new RecordingInputSource(runtime, Gestures());
        runtime.InputSource = recorder;
        for (int i = 0; i < frames; i++) runtime.Frame(FrameTimes[i % FrameTimes.Length]);
        return recorder.ToReplay(Level, seed, fixedDeltaTime: null);
    }

    private static ulong Replay(ReplayFile replay, int? seed = null)
    {
        using var runtime = new GameRuntime(Levels(), seed: seed ?? replay.Seed);
        runtime.LoadLevelNow(replay.Level);
        var player = new ReplayInputSource(replay);
        runtime.InputSource = player;
        while (!player.Finished) runtime.Frame(player.NextDeltaTime());
        return SceneHash.Compute(runtime.CurrentScene);
    }

    [Fact]
    public void ReplayedRun_EndsWithTheRecordedSceneHash()
    {
        var replay = ReplayFile.Parse(Record(seed: 99, frames: 200).ToBytes());

        Assert.Equal(200, replay.Frames.Count);
        Assert.Equal(replay.EndHash, Replay(replay));
    }

    public static TheoryData<string, Func<ReplayFile, ReplayFile>> Changes => new()
    {
        { "last press moved one pixel", r => With(r, r.Frames.FindLastIndex(f => f.Input.PointerPressed), f => f with { Input = f.Input with { PointerPosition = f.Input.PointerPosition + Vector2.UnitX } }) },
        { "one frame a little longer", r => With(r, 30, f => f with { RawDeltaTime = f.RawDeltaTime + 0.001f }) },
        { "Space not pressed", r => With(r, r.Frames.FindIndex(f => f.Input.KeysDown.Contains(Key.Space)), f => f with { Input = f.Input with { KeysDown = default } }) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeToTheRecording_ChangesTheEndHash(string what, Func<ReplayFile, ReplayFile> change)
    {
        var replay = Record(seed: 5, frames: 150);

        Assert.NotEqual(replay.EndHash, Replay(change(replay)));
        Assert.NotEmpty(what);
    }

    [Fact]
    public void AnotherSeed_ChangesTheEndHash()
    {
        var replay = Record(seed: 5, frames: 150);

        Assert.NotEqual(replay.EndHash, Replay(replay, seed: 6));
    }

    [Fact]
    public void Recorder_KeepsTheRawFrameTimeNotTheClampedOne()
    {
        var replay = Record(seed: 1, frames: FrameTimes.Length);

        Assert.Equal(FrameTimes, replay.Frames.Select(f => f.RawDeltaTime));
    }

    private static ReplayFile With(ReplayFile r, int index, Func<ReplayFrame, ReplayFrame> change)
    {
        Assert.True(index >= 0, "the recording lacks the frame to change");
        var frames = r.Frames.ToList();
        frames[index] = change(frames[index]);
        return new ReplayFile { Level = r.Level, Seed = r.Seed, FixedDeltaTime = r.FixedDeltaTime, EndHash = r.EndHash, Frames = frames };
    }
}
