using System.Collections;
using Highball.Engine.Tests.SceneGraph;
using Highball.Engine.Sequences;
using Highball.Testing;

namespace Highball.Engine.Tests.Sequences;

public class TimedSequenceTests
{
    private sealed class Waiter : Engine.SceneGraph.Script
    {
        public int Steps;
        public List<string> Journal = [];

        public IEnumerator Waiting(float waitingTime)
        {
            float t = 0;
            while (t <= waitingTime)
            {
                t += DeltaTime;
                yield return null;
            }

            Steps++;
            Journal.Add($"done@{Runtime.Time.FrameCount}");
        }

        public IEnumerator Ticker()
        {
            while (true)
            {
                Journal.Add($"tick@{Runtime.Time.FrameCount}");
                yield return null;
            }
        }

        public IEnumerator Thrower()
        {
            yield return null;
            throw new InvalidOperationException("sequence failed");
        }
    }

    [Fact]
    public void FirstPart_RunsInsideTheStartCall_ThenResumesFromTheNextFrame()
    {
        using var f = new RuntimeFixture();
        var w = f.Scene.CreateObject("W").AddComponent<Waiter>();
        f.Frames(1);
        w.StartSequence("Ticker");
        Assert.Equal(["tick@1"], w.Journal);
        f.Frames(1); // frame 2: resumes once
        f.Frames(1);
        Assert.Equal(["tick@1", "tick@2", "tick@3"], w.Journal);
    }

    [Fact]
    public void StartedFromATick_DoesNotResumeInTheSameFrame()
    {
        using var f = new RuntimeFixture();
        var w = f.Scene.CreateObject("W").AddComponent<Waiter>();
        var starter = f.Scene.CreateObject("S").AddComponent<ActionScript>();
        bool started = false;
        starter.OnUpdate = _ =>
        {
            if (started) return;
            started = true;
            w.StartSequence("Ticker");
        };
        f.Frames(2);
        Assert.Equal(["tick@1", "tick@2"], w.Journal);
    }

    [Theory]
    [InlineData(0f, 1)]     // ends in the frame after it began
    [InlineData(0.04f, 3)] // 1/60 per frame: the third addition (the second resume) passes 0.04
    public void Waiting_EndsAfterItsTime(float waitingTime, int framesAfterStart)
    {
        using var f = new RuntimeFixture();
        var w = f.Scene.CreateObject("W").AddComponent<Waiter>();
        f.Frames(1);
        w.StartSequence("Waiting", waitingTime);
        Assert.Equal(0, w.Steps);
        for (int i = 1; i < framesAfterStart; i++)
        {
            f.Frames(1);
            Assert.Equal(0, w.Steps);
        }

        f.Frames(1);
        Assert.Equal(1, w.Steps);
    }

    [Fact]
    public void NegativeTime_EndsInsideTheStartCall()
    {
        using var f = new RuntimeFixture();
        var w = f.Scene.CreateObject("W").AddComponent<Waiter>();
        f.Frames(1);
        w.StartSequence("Waiting", -1f);
        Assert.Equal(1, w.Steps);
    }

    [Fact]
    public void StopByName_EndsEveryCopyOfThatNameOnThatScript_Only()
    {
        using var f = new RuntimeFixture();
        var w = f.Scene.CreateObject("W").AddComponent<Waiter>();
        var other = f.Scene.CreateObject("O").AddComponent<Waiter>();
        f.Frames(1);
        w.StartSequence("Waiting", 0.1f);
        w.StartSequence("Waiting", 0.1f);
        other.StartSequence("Waiting", 0.1f);
        w.StopSequences("Waiting");
        f.Frames(20);
        Assert.Equal(0, w.Steps);
        Assert.Equal(1, other.Steps);
    }

    [Fact]
    public void Sequences_EndWithTheirObject()
    {
        using var f = new RuntimeFixture();
        var w = f.Scene.CreateObject("W").AddComponent<Waiter>();
        f.Frames(1);
        w.StartSequence("Ticker");
        w.GameObject.Destroy(); // takes effect at the end of frame 2
        f.Frames(3);
        Assert.Equal(["tick@1", "tick@2"], w.Journal);
        Assert.Equal(0, f.Scene.Sequences.Count);
    }

    [Fact]
    public void Exception_EndsTheSequenceWhereItWasThrown_AndIsLogged()
    {
        using var f = new RuntimeFixture();
        var w = f.Scene.CreateObject("W").AddComponent<Waiter>();
        f.Frames(1);
        w.StartSequence("Thrower");
        f.Frames(5);
        Assert.Equal(0, f.Scene.Sequences.Count);
        Assert.Contains(f.Runtime.Log.Entries, e => e.Message.Contains("sequence failed"));
    }

    [Fact]
    public void WaitInstructions_SecondsAndConditions()
    {
        using var f = new RuntimeFixture();
        var w = f.Scene.CreateObject("W").AddComponent<Waiter>();
        bool gate = false;
        var log = new List<int>();
        IEnumerator Routine()
        {
            yield return new WaitForSeconds(0.1f);
            log.Add(f.Runtime.Time.FrameCount);
            yield return new WaitUntil(() => gate);
            log.Add(f.Runtime.Time.FrameCount);
        }

        f.Frames(1, 0.05f);
        w.StartSequence("R", Routine());
        f.Frames(2, 0.05f); // 0.05, 0.10 → done in frame 3
        Assert.Equal([3], log);
        f.Frames(2, 0.05f);
        gate = true;
        f.Frames(1, 0.05f);
        Assert.Equal([3, 6], log);
    }
}
