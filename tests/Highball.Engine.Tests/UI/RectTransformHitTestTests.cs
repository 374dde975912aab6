using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.UI;

namespace Highball.Engine.Tests.UI;

public class RectTransformHitTestTests
{
    public record HitCase(string Name, Vector3 ParentScale, float ParentRotZ, Vector2 Size, Vector2 Pivot, float ChildRotZ, Vector2 Offset, bool Expected)
    {
        public override string ToString() => Name;
    }

    // The parent sits at the screen centre (540, 960); Offset is the screen point relative to it.
    public static TheoryData<HitCase> Cases => new()
    {
        new("scaled parent, inside far corner", new(2, 2, 1), 0, new(100, 50), new(0, 0), 0, new(199, 99), true),
        new("scaled parent, just past scaled width", new(2, 2, 1), 0, new(100, 50), new(0, 0), 0, new(201, 10), false),
        new("pivot 0: nothing left of the origin", new(2, 2, 1), 0, new(100, 50), new(0, 0), 0, new(-1, 10), false),
        new("pivot 1,1: rectangle lies down-left", new(1, 1, 1), 0, new(100, 100), new(1, 1), 0, new(-90, -90), true),
        new("pivot 1,1: nothing up-right", new(1, 1, 1), 0, new(100, 100), new(1, 1), 0, new(10, 10), false),
        new("rotated parent: long side now vertical", new(1, 1, 1), 90, new(200, 20), new(0.5f, 0.5f), 0, new(0, 90), true),
        new("rotated parent: old long side misses", new(1, 1, 1), 90, new(200, 20), new(0.5f, 0.5f), 0, new(60, 0), false),
        new("45 degrees: diamond tip beyond square", new(1, 1, 1), 45, new(100, 100), new(0.5f, 0.5f), 0, new(60, 0), true),
        new("45 degrees: square corner outside diamond", new(1, 1, 1), 45, new(100, 100), new(0.5f, 0.5f), 0, new(45, 45), false),
        new("mirrored parent flips the rectangle left", new(-1, 1, 1), 0, new(100, 100), new(0, 0), 0, new(-40, 40), true),
        new("mirrored parent: original side empty", new(-1, 1, 1), 0, new(100, 100), new(0, 0), 0, new(40, 40), false),
        new("squashed parent, rotated child: inside", new(1, 0.5f, 1), 0, new(100, 20), new(0.5f, 0.5f), 90, new(0, 24), true),
        new("squashed parent, rotated child: squashed away", new(1, 0.5f, 1), 0, new(100, 20), new(0.5f, 0.5f), 90, new(0, 30), false),
        new("zero-scale parent holds nothing", new(0, 0, 1), 0, new(100, 100), new(0.5f, 0.5f), 0, new(0, 0), false),
        new("rotated parent with pivot: corner swings up", new(1, 1, 1), 90, new(100, 10), new(0, 0), 0, new(-5, 95), true),
        new("rotated parent with pivot: right side empty", new(1, 1, 1), 90, new(100, 10), new(0, 0), 0, new(50, 5), false),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ContainsScreenPoint_RespectsPivotScaleAndRotation(HitCase c)
    {
        using var f = new UIFixture();
        var parent = UIFactory.CreateElement(f.Root.Transform, "Parent", new Vector2(10, 10));
        parent.Transform.LocalScale = c.ParentScale;
        parent.Transform.LocalRotation = MathX.Euler(0, 0, c.ParentRotZ);
        var child = UIFactory.CreateElement(parent.Transform, "Child", c.Size);
        child.Pivot = c.Pivot;
        child.Transform.LocalRotation = MathX.Euler(0, 0, c.ChildRotZ);

        var point = new Vector2(540, 960) + c.Offset;

        Assert.Equal(c.Expected, child.ContainsScreenPoint(point));
        var local = child.ScreenToLocal(point);
        if (c.ParentScale.X != 0) Assert.Equal(c.Expected, local is { } l && child.Rect.Contains(new Vector2(l.X, l.Y)));
    }

    [Fact]
    public void TiltedElement_IsHitWhereItAppearsOnScreen()
    {
        using var f = new UIFixture();
        var card = UIFactory.CreateElement(f.Root.Transform, "Card", new Vector2(200, 200));
        card.Transform.LocalRotation = MathX.Euler(60, 0, 0); // tilted back: looks half as tall
        card.Transform.LocalPosition = new Vector3(0, 0, 30);

        Assert.True(card.ContainsScreenPoint(new Vector2(540, 960 + 45)));
        Assert.False(card.ContainsScreenPoint(new Vector2(540, 960 + 55)));
        var local = card.ScreenToLocal(new Vector2(540, 960 + 45))!.Value;
        Assert.Equal(90f, local.Y, 3);
        Assert.Equal(0f, local.Z, 4);
    }

    [Fact]
    public void ScreenRect_BoundsARotatedElement()
    {
        using var f = new UIFixture();
        var e = UIFactory.CreateElement(f.Root.Transform, "E", new Vector2(100, 20));
        e.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        var r = e.ScreenRect;
        Assert.Equal(530f, r.XMin, 3);
        Assert.Equal(550f, r.XMax, 3);
        Assert.Equal(910f, r.YMin, 3);
        Assert.Equal(1010f, r.YMax, 3);
    }
}
