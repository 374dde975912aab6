using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Engine.Tests.UI;

public class UISpaceTests
{
    /// <summary>A strip-like element under a panel that is moved, scaled and rotated, neither at the root's centre.</summary>
    private static RectTransform NestedElement(UIFixture f)
    {
        var panel = UIFactory.CreateElement(f.Root.Transform, "Panel", new Vector2(800, 400), new Vector3(-120, -600, 0));
        panel.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1f);
        panel.Transform.LocalRotation = MathX.Euler(0, 0, 30);
        var strip = UIFactory.CreateElement(panel.Transform, "Strip", new Vector2(600, 150), new Vector3(40, 25, 0));
        strip.Pivot = new Vector2(0.2f, 0.7f);
        strip.Transform.LocalRotation = MathX.Euler(0, 0, -75);
        return strip;
    }

    public static TheoryData<float, float> ScreenPoints => new()
    {
        { 0, 0 }, { 540, 960 }, { 1080, 1920 }, { 123.5f, 1700.25f }, { -50, 2000 },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void ScriptsPointerFormula_GivesTheElementLocalPointer(float x, float y)
    {
        using var f = new UIFixture();
        var strip = NestedElement(f);
        var root = f.Root.RectTransform!;
        var pointer = new Vector3(x, y, 0);

        // Pointer pixels minus half the root's size, as a root-local point, to world, to the strip's space.
        var rootLocal = pointer - new Vector3(root.Width / 2f, root.Height / 2f, 0);
        var viaFormula = strip.Transform.InverseTransformPoint(root.Transform.TransformPoint(rootLocal));

        var expected = strip.ScreenToLocal(new Vector2(x, y))!.Value;
        AssertClose(expected, viaFormula);
        Assert.Equal(new Vector2(x, y), strip.LocalToScreen(viaFormula), new Vector2Comparer(1e-3f));
    }

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void FollowerFormula_PutsAChildOfTheRootUnderThePointer(float x, float y)
    {
        using var f = new UIFixture();
        var root = f.Root.RectTransform!;
        var follower = UIFactory.CreateElement(root.Transform, "Follower", new Vector2(50, 50));

        // The whole root size subtracted, to world, used as the local position.
        var world = root.Transform.TransformPoint(new Vector3(x, y, 0) - new Vector3(root.Width, root.Height, 0));
        follower.Transform.LocalPosition = world;

        AssertClose(new Vector3(x, y, 0), follower.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void ScreenToLocal_RoundTripsThroughNestedTransforms(float x, float y)
    {
        using var f = new UIFixture();
        var strip = NestedElement(f);
        var local = strip.ScreenToLocal(new Vector2(x, y))!.Value;
        Assert.Equal(new Vector2(x, y), strip.LocalToScreen(local), new Vector2Comparer(1e-3f));

        var back = strip.ScreenToLocal(strip.LocalToScreen(new Vector3(x / 10f, -y / 10f, 0)))!.Value;
        AssertClose(new Vector3(x / 10f, -y / 10f, 0), back);
    }

    [Fact]
    public void Root_IsTheScreen()
    {
        using var f = new UIFixture();
        var root = f.Root.RectTransform!;
        Assert.Equal(new Vector2(1080, 1920), root.Size);
        Assert.Equal(new UIRect(0, 0, 1080, 1920), root.ScreenRect);
        AssertClose(new Vector3(-540, -960, 0), UISpace.ScreenToRootLocal(root.Transform, Vector2.Zero)!.Value);
        Assert.Same(f.Root, NestedElement(f).RootCanvas);
    }

    [Fact]
    public void ScreenToLocal_EdgeOnElement_HasNoPoint()
    {
        using var f = new UIFixture();
        var e = UIFactory.CreateElement(f.Root.Transform, "EdgeOn", new Vector2(100, 100), new Vector3(0, 0, 10));
        e.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        Assert.Null(e.ScreenToLocal(new Vector2(540, 960)));
        Assert.False(e.ContainsScreenPoint(new Vector2(540, 960)));
    }

    [Fact]
    public void PlaceInParent_PutsPivotOnParentPoint()
    {
        using var f = new UIFixture();
        var bar = UIFactory.CreateElement(f.Root.Transform, "Bar", new Vector2(1080, 200));
        bar.PlaceInParent(new Vector2(0.5f, 0f), new Vector2(0, 100));
        Assert.Equal(new UIRect(0, 0, 1080, 200), bar.ScreenRect);
        var orphan = f.Scene.CreateObject("Orphan").AddComponent<RectTransform>();
        Assert.Throws<InvalidOperationException>(() => orphan.PlaceInParent(Vector2.Zero));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }
}
