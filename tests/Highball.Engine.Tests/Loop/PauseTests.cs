using System.Collections;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.Loop;

public sealed class PauseTests
{
    private sealed class Counter : Script
    {
        public int Updates, FixedUpdates, SequenceSteps;

        protected internal override void Start() => StartSequence("Count", Count());

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => FixedUpdates++;

        private IEnumerator Count()
        {
            while (true)
            {
                SequenceSteps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void PausedFrames_OnlyDraw_NoTimeScriptsSequencesOrInput()
    {
        var renderer = new HeadlessRenderer();
        using var rt = new GameRuntime(renderer: renderer);
        var input = new ScriptedInput();
        rt.InputSource = input;
        Counter counter = null!;
        rt.LoadSceneNow(s => counter = s.CreateObject("Counter").AddComponent<Counter>());
        rt.Frames(10);
        var before = (rt.Time.FrameCount, rt.Time.Elapsed, counter.Updates, counter.FixedUpdates, counter.SequenceSteps, renderer.FramesRendered);
        input.Key(Key.Space);

        rt.Paused = true;
        rt.Frames(30, 0.05f);

        Assert.Equal(before, (rt.Time.FrameCount, rt.Time.Elapsed, counter.Updates, counter.FixedUpdates, counter.SequenceSteps, renderer.FramesRendered - 30));
        Assert.Equal(1, input.Pending);

        rt.Paused = false;
        rt.Frame(1 / 60f);
        Assert.Equal(before.FrameCount + 1, rt.Time.FrameCount);
        Assert.True(rt.Input.KeyDown(Key.Space), "the key queued during the pause reaches the first frame after it");
    }
}
