using System.Numerics;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.Replay;
using Highball.Engine.UI;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.Replay;

public sealed class SceneHashTests
{
    private static (GameRuntime Runtime, Scene Scene, Texture2D Texture) Build()
    {
        var runtime = new GameRuntime();
        var scene = runtime.CreateEmptyScene();
        var a = scene.CreateObject("A");
        var b = scene.CreateObject("B", a.Transform);
        b.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var texture = new Texture2D(8, 8);
        b.AddComponent<MeshRenderer>().SharedMaterial = new Material("Highball/Lit") { MainTexture = texture };
        UIFactory.CreateImage(UIFactory.CreateRoot(scene).Transform, "Icon", new Vector2(10f, 10f), Engine.Core.Color.White, new Texture2D(4, 4));
        return (runtime, scene, texture);
    }

    public static TheoryData<string, Action<Scene, Texture2D>> Changes => new()
    {
        { "position by a float step", (s, _) => s.Find("A/B")!.Transform.LocalPosition = new Vector3(1f, MathF.BitIncrement(2f), 3f) },
        { "rotation", (s, _) => s.Find("A")!.Transform.LocalRotation = Engine.Core.MathX.Euler(0f, 1f, 0f) },
        { "scale", (s, _) => s.Find("A")!.Transform.LocalScale = new Vector3(1f, 1f, 2f) },
        { "deactivated", (s, _) => s.Find("A/B")!.SetActive(false) },
        { "renamed", (s, _) => s.Find("A")!.Name = "C" },
        { "one material pixel", (_, t) => t.SetPixel(7, 7, Engine.Core.Color.Red) },
        { "one UI image pixel", (s, _) => s.FindDeep("Icon")!.GetComponent<Image>()!.Texture!.SetPixel(0, 0, Engine.Core.Color.Red) },
        { "an object added", (s, _) => s.CreateObject("D") },
        { "children reordered", (s, _) => { s.CreateObject("E", s.Find("A")!.Transform); s.Find("A/E")!.Transform.SetSiblingIndex(0); } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Hash_SeesEveryChangeOfTransformsActivityAndPixels(string what, Action<Scene, Texture2D> change)
    {
        var (r1, s1, _) = Build();
        var (r2, s2, t2) = Build();
        using (r1)
        using (r2)
        {
            Assert.Equal(SceneHash.Compute(s1), SceneHash.Compute(s2));
            change(s2, t2);
            Assert.NotEqual(SceneHash.Compute(s1), SceneHash.Compute(s2));
            Assert.NotEmpty(what);
        }
    }
}
