using Highball.Engine.SceneGraph;
using Highball.Testing;

namespace Highball.Engine.Tests.SceneGraph;

public class LifecycleTests
{
    [Fact]
    public void Start_RunsOnceBeforeTheFirstTick_InExecutionOrderThenSceneOrder()
    {
        using var f = new RuntimeFixture();
        var journal = new List<string>();
        var a = f.Scene.CreateObject("A").AddComponent<Recorder>();
        a.Journal = journal; a.Tag = "a";
        var director = f.Scene.CreateObject("D").AddComponent<EarlyRecorder>();
        director.Journal = journal; director.Tag = "d";

        f.Frames(2, 0.01f);

        // The director-like script starts and ticks first although it was added second; 0.02 s of frames owe one fixed step.
        Assert.Equal(
            ["d.Start", "a.Start", "d.Update", "a.Update", "d.Late", "a.Late", "d.Fixed", "a.Fixed", "d.Update", "a.Update", "d.Late", "a.Late"],
            journal.Where(j => !j.EndsWith("Enable") && !j.EndsWith("Created")));
    }

    [Fact]
    public void InactiveObject_StartsOnlyWhenActivated_AndDisabledScriptIsNotTicked()
    {
        using var f = new RuntimeFixture();
        var go = f.Scene.CreateObject("A");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        f.Frames(3);
        Assert.DoesNotContain("Start", r.Journal.Select(j => j.Split('.')[1]));

        go.SetActive(true);
        f.Frames(1);
        Assert.Contains(".Start", r.Journal);
        Assert.Contains(".Update", r.Journal);

        r.Journal.Clear();
        r.Enabled = false;
        f.Frames(2);
        Assert.Equal([".Disable"], r.Journal);
    }

    [Fact]
    public void CreationHook_RunsOnAdd_BeforeStart()
    {
        using var f = new RuntimeFixture();
        var r = f.Scene.CreateObject("A").AddComponent<Recorder>();
        Assert.Equal([".Created", ".Enable"], r.Journal);
        f.Frames(1);
        Assert.Equal(".Start", r.Journal[2]);
    }

    [Fact]
    public void Destroy_TakesEffectAtTheEndOfTheFrame_AndTwiceIsHarmless()
    {
        using var f = new RuntimeFixture();
        var go = f.Scene.CreateObject("A");
        var r = go.AddComponent<Recorder>();
        var killer = f.Scene.CreateObject("K").AddComponent<ActionScript>();
        bool foundDuringFrame = false;
        killer.OnUpdate = s =>
        {
            s.Scene.Destroy(go);
            s.Scene.Destroy(go);
            foundDuringFrame = s.Scene.Find("A") is not null && go.GetComponent<Recorder>() is not null && go != null;
        };

        f.Frames(1);
        Assert.True(foundDuringFrame);
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.Single(r!.Journal, ".Destroyed");
        Assert.Null(f.Scene.Find("A"));
        Assert.Throws<MissingReferenceException>(() => r.Transform);
    }

    [Fact]
    public void DestroyWithDelay_WaitsThatManySecondsOfFrameTime()
    {
        using var f = new RuntimeFixture();
        var go = f.Scene.CreateObject("A");
        go.Destroy(0.1f);
        f.Frames(5, 0.016f);
        Assert.False(go == null);
        f.Frames(2, 0.016f);
        Assert.True(go == null);
    }

    [Fact]
    public void DestroyComponent_LeavesTheObject()
    {
        using var f = new RuntimeFixture();
        var go = f.Scene.CreateObject("A");
        var r = go.AddComponent<Recorder>();
        r.Destroy();
        Assert.NotNull(go.GetComponent<Recorder>()); // still found until the flush
        f.Frames(1);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.False(go == null);
    }

    [Fact]
    public void ThrowingScript_IsIsolated_LoggedOnceWithCount_AndCalledAgain()
    {
        using var f = new RuntimeFixture();
        var bad = f.Scene.CreateObject("Bad").AddComponent<ActionScript>();
        int calls = 0;
        bad.OnUpdate = _ => { calls++; throw new InvalidOperationException("boom"); };
        var good = f.Scene.CreateObject("Good").AddComponent<Recorder>();

        f.Frames(1000, 0.001f);

        Assert.Equal(1000, calls);
        Assert.Equal(1000, good.Journal.Count(j => j == ".Update"));
        var errors = f.Runtime.Log.Entries.Where(e => e.Level == Engine.Core.LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Equal(1000, errors[0].Count);
        Assert.Contains("boom", errors[0].Message);
        Assert.Equal(1000, f.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void NullReferenceInAScript_IsTheEnginesLoggedError_NotACrash()
    {
        using var f = new RuntimeFixture();
        var s = f.Scene.CreateObject("S").AddComponent<ActionScript>();
        Engine.SceneGraph.GameObject? missing = null;
        s.OnUpdate = _ => missing!.SetActive(true);
        f.Frames(3);
        var error = Assert.Single(f.Runtime.Log.Entries);
        Assert.Contains("NullReferenceException", error.Message);
        Assert.Contains("'S'", error.Message);
    }
}
