using Highball.Engine.Loop;
using Highball.Engine.SceneGraph;

namespace Highball.Bench;

/// <summary>The frame loop with 1,000 objects, each with a script that moves it, against an empty-loop baseline.</summary>
public static class FrameLoopBench
{
    private sealed class Spinner : Script
    {
        public float Speed = 30f;

        protected internal override void Update()
        {
            Transform.Rotate(new System.Numerics.Vector3(0, Speed * DeltaTime, 0));
            Transform.LocalPosition += new System.Numerics.Vector3(0, 0.001f, 0);
        }
    }

    public static IEnumerable<BenchResult> Run(bool quick)
    {
        int frames = quick ? 200 : 1000;
        using var empty = new GameRuntime();
        empty.CreateEmptyScene();
        var baseline = Timing.SecondsPerCall(() => empty.Frame(1f / 60f), frames);

        using var busy = new GameRuntime();
        var scene = busy.CreateEmptyScene();
        for (int i = 0; i < 1000; i++)
        {
            var go = scene.CreateObject($"Spinner{i}");
            go.AddComponent<Spinner>();
            var child = scene.CreateObject("Child", go.Transform);
            child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        }

        var value = Timing.SecondsPerCall(() => busy.Frame(1f / 60f), frames);
        yield return new BenchResult("frame loop, 1000 scripted objects", value, baseline, "s", double.PositiveInfinity,
            $"per frame; baseline is an empty scene ({value * 1000:0.000} ms/frame)");
    }
}
