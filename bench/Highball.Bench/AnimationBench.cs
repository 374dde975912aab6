using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Loop;

namespace Highball.Bench;

/// <summary>200 controllers, each playing a looping position-and-rotation clip on its child, against an empty frame.</summary>
public static class AnimationBench
{
    public static IEnumerable<BenchResult> Run(bool quick)
    {
        int frames = quick ? 200 : 1000;
        using var empty = new GameRuntime();
        empty.CreateEmptyScene();
        var baseline = Timing.SecondsPerCall(() => empty.Frame(1f / 60f), frames);

        using var busy = new GameRuntime();
        var scene = busy.CreateEmptyScene();
        var bob = new AnimationClip("Bob", 1f, loop: true)
            .Position("Model", Ease.InOut, (0f, Vector3.Zero), (0.5f, new Vector3(0, 1, 0)), (1f, Vector3.Zero))
            .Rotation("Model", (0f, Vector3.Zero), (0.5f, new Vector3(0, 170, 0)), (1f, new Vector3(0, 340, 0)));
        var spin = new AnimationClip("Spin", 0.5f, loop: true)
            .Rotation("Model", (0f, Vector3.Zero), (0.5f, new Vector3(0, 90, 0)));
        for (int i = 0; i < 200; i++)
        {
            var go = scene.CreateObject($"Tool{i}");
            scene.CreateObject("Model", go.Transform);
            go.AddComponent<AnimatorController>()
                .AddBool("Round", i % 2 == 0)
                .AddState("Bob", bob)
                .AddState("Spin", spin)
                .AddTransition("Bob", "Spin", t => t.When("Round").AtExitTime(1f).Blend(0.2f))
                .AddTransition("Spin", "Bob", t => t.AtExitTime(2f).Blend(0.2f));
        }

        var value = Timing.SecondsPerCall(() => busy.Frame(1f / 60f), frames);
        yield return new BenchResult("animation, 200 controllers", value, baseline, "s", double.PositiveInfinity,
            $"per frame; baseline is an empty scene ({value * 1000:0.000} ms/frame)");
    }
}
