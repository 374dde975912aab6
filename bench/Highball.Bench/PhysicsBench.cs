using System.Numerics;
using Highball.Engine.Loop;
using Highball.Engine.Physics;

namespace Highball.Bench;

/// <summary>
/// Physics steps at the scale of the automatic spray run's collapse: a few hundred dynamic bodies dropping into a
/// pile on a floor beside a static glass-like box, one fixed step per frame, against a scene with an empty world.
/// </summary>
public static class PhysicsBench
{
    public static IEnumerable<BenchResult> Run(bool quick)
    {
        int frames = quick ? 100 : 400;
        const float dt = 1f / 50f;

        using var empty = new GameRuntime();
        PhysicsWorld.For(empty.CreateEmptyScene());
        var baseline = Timing.SecondsPerCall(() => empty.Frame(dt), frames);

        foreach (int count in new[] { 100, 300 })
        {
            using var busy = new GameRuntime();
            var scene = busy.CreateEmptyScene();
            var floor = scene.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            var glass = scene.CreateObject("Glass");
            glass.Transform.Position = new Vector3(0, 1, 0);
            glass.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
            for (int i = 0; i < count; i++)
            {
                var go = scene.CreateObject($"Piece{i}");
                go.Transform.Position = new Vector3((i % 10) * 0.5f - 2.5f, 3 + i / 10 * 0.5f, (i / 10 % 5) * 0.5f - 1.25f);
                if (i % 2 == 0) go.AddComponent<SphereCollider>().Radius = 0.2f;
                else go.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
                go.AddComponent<RigidBody>().Drag = 0.5f;
            }

            var value = Timing.SecondsPerCall(() => busy.Frame(dt), frames, rounds: 3);
            yield return new BenchResult($"physics step, {count} bodies", value, baseline, "s", double.PositiveInfinity,
                $"per frame of one fixed step; baseline is an empty world ({value * 1000:0.000} ms/frame)");
        }
    }
}
