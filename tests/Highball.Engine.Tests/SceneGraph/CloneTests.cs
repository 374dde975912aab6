using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;
using Highball.Testing;

namespace Highball.Engine.Tests.SceneGraph;

public class CloneTests
{
    public sealed class Linker : Script
    {
        public GameObject? Inside;
        public Transform? InsideTransform;
        public Linker? Sibling;
        public GameObject? Outside;
        public GameObject[] Many = [];
        public List<Transform> List = [];
        public AnimationCurve Curve = AnimationCurve.Linear(0, 0, 1, 1);
        public float Speed;
        public int Starts;
        public int Created;

        protected internal override void OnCreated() => Created++;

        protected internal override void Start() => Starts++;
    }

    private static (GameObject Template, Linker Root, GameObject Outside) BuildTemplate(Scene scene)
    {
        var outside = scene.CreateObject("Outside");
        var t = scene.CreateTemplate("Item");
        t.Transform.LocalPosition = new Vector3(1, 2, 3);
        var child = scene.CreateTemplate("Child", t.Transform);
        var root = t.AddComponent<Linker>();
        var other = child.AddComponent<Linker>();
        root.Inside = child;
        root.InsideTransform = child.Transform;
        root.Sibling = other;
        root.Outside = outside;
        root.Many = [child, outside];
        root.List = [child.Transform];
        root.Speed = 4.5f;
        return (t, root, outside);
    }

    [Fact]
    public void Clone_RemapsReferencesInsideTheTree_AndKeepsOutsideOnes()
    {
        using var f = new RuntimeFixture();
        var (template, original, outside) = BuildTemplate(f.Scene);

        var copy = f.Scene.Instantiate(template);
        var linker = copy.GetComponent<Linker>()!;
        var copiedChild = copy.Transform.GetChild(0).GameObject;

        Assert.Same(copiedChild, linker.Inside);
        Assert.Same(copiedChild.Transform, linker.InsideTransform);
        Assert.Same(copiedChild.GetComponent<Linker>(), linker.Sibling);
        Assert.Same(outside, linker.Outside);
        Assert.Same(copiedChild, linker.Many[0]);
        Assert.Same(outside, linker.Many[1]);
        Assert.NotSame(original.Many, linker.Many);
        Assert.Same(copiedChild.Transform, linker.List[0]);
        Assert.NotSame(original.Curve, linker.Curve);
        Assert.Equal(4.5f, linker.Speed);
    }

    [Fact]
    public void Templates_StayDormant_ClonesGetCreationHookAndStart()
    {
        using var f = new RuntimeFixture();
        var (template, original, _) = BuildTemplate(f.Scene);
        var copy = f.Scene.Instantiate(template);
        f.Frames(3);

        Assert.Equal(0, original.Created);
        Assert.Equal(0, original.Starts);
        Assert.DoesNotContain(template, f.Scene.Roots);
        Assert.Equal(1, copy.GetComponent<Linker>()!.Created);
        Assert.Equal(1, copy.GetComponent<Linker>()!.Starts);
        f.Scene.Destroy(template); // ignored: templates are never destroyed
        f.Frames(1);
        Assert.False(template == null);
    }

    [Fact]
    public void Clone_UnderParent_UsesTemplateLocalValues_WithoutParent_UsesItsPlacement()
    {
        using var f = new RuntimeFixture();
        var (template, _, _) = BuildTemplate(f.Scene);
        var parent = f.Scene.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var under = f.Scene.Instantiate(template, parent.Transform);
        Assert.Equal(new Vector3(1, 2, 3), under.Transform.LocalPosition);
        Assert.Equal(new Vector3(102, 4, 6), under.Transform.Position);

        var free = f.Scene.Instantiate(template);
        Assert.Equal(new Vector3(1, 2, 3), free.Transform.Position);
    }

    [Fact]
    public void ClonedDuringInputRouting_StartsBeforeThatFramesTicks()
    {
        using var f = new RuntimeFixture();
        var (template, _, _) = BuildTemplate(f.Scene);
        f.Scene.GetOrAddSystem(_ => new CloneOnInputSystem(f.Scene, template));
        var watcher = f.Scene.CreateObject("W").AddComponent<ActionScript>();
        int startsSeenInFirstTick = -1;
        watcher.OnUpdate = s =>
        {
            var made = s.Scene.Find("Item");
            if (made is not null && startsSeenInFirstTick < 0) startsSeenInFirstTick = made.GetComponent<Linker>()!.Starts;
        };
        f.Frames(1);
        Assert.Equal(1, startsSeenInFirstTick);
    }

    private sealed class CloneOnInputSystem(Scene scene, GameObject template) : ISceneSystem
    {
        private bool _done;

        public void ProcessInput(Engine.Input.InputState input)
        {
            if (_done) return;
            _done = true;
            scene.Instantiate(template);
        }
    }
}
