using Highball.Engine.Loop;
using Highball.Engine.Tests.SceneGraph;
using Highball.Testing;

namespace Highball.Engine.Tests.Loop;

public class FrameLoopTests
{
    [Theory]
    [InlineData(float.NaN, 1f / 60f)]
    [InlineData(-1f, 1f / 60f)]
    [InlineData(0f, 1e-4f)]
    [InlineData(1e-9f, 1e-4f)]
    [InlineData(0.016f, 0.016f)]
    [InlineData(10f, 0.1f)]
    [InlineData(float.PositiveInfinity, 0.1f)]
    public void FrameTime_IsMadeSafe(float raw, float expected)
    {
        using var f = new RuntimeFixture();
        var s = f.Scene.CreateObject("S").AddComponent<ActionScript>();
        float seen = -1;
        s.OnUpdate = a => seen = a.Dt;
        f.Runtime.Frame(raw);
        Assert.Equal(expected, seen, 6);
    }

    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(0.1f, 10, 50)]
    [InlineData(10f, 10, 50)] // each frame clamped to 0.1 s → 5 steps
    public void FixedSteps_FollowSimulatedTime_WithABoundPerFrame(float dt, int frames, int expectedSteps)
    {
        using var f = new RuntimeFixture();
        var r = f.Scene.CreateObject("R").AddComponent<Recorder>();
        f.Frames(frames, dt);
        Assert.InRange(r.Journal.Count(j => j == ".Fixed"), expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void StepsPerFrame_AreBounded_WhenTheCapIsRaised()
    {
        using var f = new RuntimeFixture();
        f.Runtime.Time.MaxDeltaTime = 1f;
        var r = f.Scene.CreateObject("R").AddComponent<Recorder>();
        f.Runtime.Frame(1f); // owes 50 steps
        Assert.Equal(f.Runtime.Time.MaxFixedStepsPerFrame, r.Journal.Count(j => j == ".Fixed"));
        Assert.True(f.Runtime.Time.RunningSlowly);
    }

    [Fact]
    public void LevelLoad_ReplacesTheSceneAtTheEndOfTheFrame()
    {
        var levels = new Engine.SceneGraph.LevelRegistry()
            .Add(0, "A", s => s.CreateObject("FromA").AddComponent<Recorder>())
            .Add(1, "B", s => s.CreateObject("FromB"));
        using var rt = new GameRuntime(levels);
        var first = rt.LoadLevelNow(0);
        var recorder = first.Find("FromA")!.GetComponent<Recorder>()!;
        var loader = first.CreateObject("Loader").AddComponent<ActionScript>();
        bool stillOldDuringFrame = false;
        loader.OnUpdate = s =>
        {
            s.Runtime.LoadLevel(1);
            stillOldDuringFrame = ReferenceEquals(s.Runtime.CurrentScene, first);
        };
        loader.OnLate = s => stillOldDuringFrame &= s.Scene.Find("FromA") is not null;

        rt.Frame(1f / 60f);

        Assert.True(stillOldDuringFrame);
        Assert.Equal(1, rt.CurrentScene.BuildIndex);
        Assert.NotNull(rt.CurrentScene.Find("FromB"));
        Assert.Null(rt.CurrentScene.Find("FromA"));
        Assert.Contains(".Destroyed", recorder.Journal);
        Assert.True(first.IsDisposed);
    }

    [Fact]
    public void LoadingAnUnknownLevel_IsALogLine_NotACrash()
    {
        using var rt = new GameRuntime();
        rt.CreateEmptyScene();
        rt.LoadLevel(99);
        rt.Frame(0.016f);
        Assert.Contains(rt.Log.Entries, e => e.Message.Contains("99"));
    }
}
