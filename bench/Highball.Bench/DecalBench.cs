using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Decals;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;

namespace Highball.Bench;

/// <summary>Four stickers sliding on a 64-sided glass (every decal rebuilt every frame) against the same scene at rest.</summary>
public static class DecalBench
{
    public static IEnumerable<BenchResult> Run(bool quick)
    {
        int frames = quick ? 100 : 500;
        var (still, _) = Build();
        var baseline = Timing.SecondsPerCall(() => still.Frame(1f / 60f), frames);

        var (moving, projectors) = Build();
        int frame = 0;
        var value = Timing.SecondsPerCall(() =>
        {
            frame++;
            foreach (var p in projectors) p.Transform.Position += new Vector3(0f, 0.0001f * ((frame & 1) * 2 - 1), 0f);
            moving.Frame(1f / 60f);
        }, frames);
        still.Dispose();
        moving.Dispose();
        yield return new BenchResult("decals, 4 rebuilt per frame", value, baseline, "s", double.PositiveInfinity,
            $"per frame; baseline is the same scene with nothing moving ({value * 1000:0.000} ms/frame)");
    }

    private static (GameRuntime, List<DecalProjector>) Build()
    {
        var runtime = new GameRuntime();
        var scene = runtime.CreateEmptyScene();
        var glass = scene.CreateObject("Glass");
        glass.AddComponent<MeshFilter>().Mesh = MeshBuilder.Lathe(
            [new(0.30f, 0f), new(0.33f, 0.6f), new(0.36f, 1.5f)], 64, name: "Glass");
        var projectors = new List<DecalProjector>();
        for (int i = 0; i < 4; i++)
        {
            var sticker = scene.CreateObject($"Sticker{i}");
            float angle = i * 0.4f;
            var normal = new Vector3(-MathF.Sin(angle), 0f, -MathF.Cos(angle));
            sticker.Transform.Position = new Vector3(0f, 0.4f + 0.25f * i, 0f) + normal * 0.4f;
            sticker.Transform.Rotation = MathX.LookRotation(Vector3.UnitY, normal);
            var p = sticker.AddComponent<DecalProjector>();
            p.Target = glass;
            p.Size = new Vector3(0.2f, 0.24f, 0.2f);
            projectors.Add(p);
        }

        return (runtime, projectors);
    }
}
