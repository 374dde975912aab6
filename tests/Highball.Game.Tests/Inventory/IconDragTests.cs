using System.Numerics;
using Highball.Game.Liquids;

namespace Highball.Game.Tests.Inventory;

[Collection("Director")]
public sealed class IconDragTests
{
    private static StripFixture Shown()
    {
        var f = new StripFixture(items: 8);
        f.Frames(6);
        return f;
    }

    [Fact]
    public void DragInside_MovesTheIconUnderThePointer_AndSpreadsTheNeighbours()
    {
        using var f = Shown();
        var icon = f.Icon(2);
        f.Input.Press(StripFixture.Screen(-40f, 5f)).MoveHeld(StripFixture.Screen(-50f, 50f));
        f.Play();

        Assert.Equal(new Vector3(-50f, 50f, 0f), icon.Transform.LocalPosition);
        Assert.True(f.Strip.hadMouse);
        Assert.True(icon.GetComponent<Highball.Game.Inventory.CanDragAndButton>()!.hadMouse);
        Assert.Same(icon, f.Strip.dragButton);
        // d = 50 of a half height of 100: half of the full spread of 50.
        Assert.Equal([-225f, -125f], new[] { f.IconX(0), f.IconX(1) });
        Assert.Equal([25f, 125f, 225f], new[] { f.IconX(3), f.IconX(4), f.IconX(5) });
    }

    [Fact]
    public void Spread_SaturatesAtHalfTheIconWidth()
    {
        using var f = Shown();
        f.Input.Press(StripFixture.Screen(-50f)).MoveHeld(StripFixture.Screen(100f, 99f));
        f.Play();

        Assert.Equal(-200f, f.IconX(0), 3);
        Assert.Equal(0f, f.IconX(3), 3);
        Assert.Null(f.Catch.getObject);
    }

    public static TheoryData<string, Vector2> Exits => new()
    {
        { "top", StripFixture.Screen(-50f, 101f) },
        { "bottom", StripFixture.Screen(-50f, -101f) },
        { "left", StripFixture.Screen(-301f, 0f) },
        { "right", StripFixture.Screen(301f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Exits))]
    public void LeavingThroughAnySide_HandsTheItemToTheGrabController(string side, Vector2 outside)
    {
        using var f = Shown();
        var icon = f.Icon(2);
        f.Input.Press(StripFixture.Screen(-50f)).MoveHeld(StripFixture.Screen(-50f, 40f)).MoveHeld(outside);
        f.Play();

        var carried = f.Catch.getObject;
        Assert.True(carried is not null, side);
        Assert.NotNull(carried!.GetComponent<CanGet>());
        Assert.True(carried.ActiveInHierarchy);
        Assert.True(icon == null, "the icon is destroyed");
        Assert.Null(f.Strip.dragButton);
        Assert.Null(f.Strip.dragButton__CanDragAndButton);
        Assert.False(f.Strip.hadMouse);
        Assert.Equal(1, f.Strip.AccumulatedAWarehouse);
        Assert.Single(f.Scene.FindAll<CanGet>());
        // The neighbours closed the gap; the refill had filled both ends while the icon was held, so key 2 waits
        // for the next gap.
        Assert.Equal([6, 0, 1, 3, 4, 5, 7], f.KeysLeftToRight());
        Assert.Equal([-200f, -100f, 0f, 100f, 200f], new[] { 0, 1, 3, 4, 5 }.Select(f.IconX));
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void ReleaseInside_FliesTheIconBackInAStraightLine_AndEnds()
    {
        using var f = Shown();
        var icon = f.Icon(2);
        var release = StripFixture.Screen(30f, 60f);
        f.Input.Press(StripFixture.Screen(-50f)).MoveHeld(release).Release(release);
        f.Play();

        // The release runs the flight's first step: a fifth of the way home.
        Assert.False(f.Strip.hadMouse);
        Assert.Same(icon, f.Strip.dragButton);
        var p = icon.Transform.LocalPosition;
        Assert.Equal(30f - 80f * 0.2f, p.X, 3);
        Assert.Equal(60f - 60f * 0.2f, p.Y, 3);

        Assert.True(f.Runtime.RunUntil(() => f.Strip.dragButton is null, 8, StripFixture.Dt));
        Assert.Equal(new Vector3(-50f, 0f, 0f), icon.Transform.LocalPosition);
        Assert.Equal([-250f, -150f, 50f, 150f, 250f], new[] { 0, 1, 3, 4, 5 }.Select(f.IconX));
        Assert.False(f.Strip.IsReturning);
        Assert.Null(f.Catch.getObject);
    }

    [Fact]
    public void Tap_EndsAtOnce_AndMovesNothing()
    {
        using var f = Shown();
        f.Input.Press(StripFixture.Screen(-50f)).Release(StripFixture.Screen(-50f));
        f.Play();

        Assert.Null(f.Strip.dragButton);
        Assert.False(f.Strip.IsReturning);
        Assert.Equal([-250f, -150f, -50f, 50f, 150f, 250f], f.KeysLeftToRight().Select(f.IconX));
    }

    [Fact]
    public void PressOnAnotherIconDuringAReturn_IsIgnored_AndTheReturnFinishes()
    {
        using var f = Shown();
        var first = f.Icon(2);
        var other = f.Icon(4);
        var release = StripFixture.Screen(-50f, 90f);
        f.Input.Press(StripFixture.Screen(-50f)).MoveHeld(release).Release(release)
            .Press(StripFixture.Screen(150f)).MoveHeld(StripFixture.Screen(150f, 60f));
        f.Play();

        Assert.Equal(0f, other.Transform.LocalPosition.Y);
        Assert.False(f.Strip.hadMouse);
        Assert.True(f.Runtime.RunUntil(() => f.Strip.dragButton is null, 8, StripFixture.Dt));
        Assert.Equal(new Vector3(-50f, 0f, 0f), first.Transform.LocalPosition);
        Assert.Equal(new Vector3(150f, 0f, 0f), other.Transform.LocalPosition);

        // Once the flight is over a fresh press takes the other icon.
        f.Input.MoveHeld(StripFixture.Screen(150f, 40f)).Release(StripFixture.Screen(150f, 40f))
            .Press(StripFixture.Screen(150f)).MoveHeld(StripFixture.Screen(150f, 50f));
        f.Play();
        Assert.Same(other, f.Strip.dragButton);
        Assert.Equal(new Vector3(150f, 50f, 0f), other.Transform.LocalPosition);
    }

    [Fact]
    public void HeldIcon_HandsOver_WhenTheStripSlidesAwayFromUnderTheFinger()
    {
        using var f = Shown();
        f.Input.Press(StripFixture.Screen(-50f)).MoveHeld(StripFixture.Screen(-50f, 20f));
        f.Play();
        f.Strip.useMe = false;
        f.Frames(3);
        Assert.Null(f.Catch.getObject);

        // The next drag event finds the pointer above the lowered strip.
        f.Input.MoveHeld(StripFixture.Screen(-50f, 21f));
        f.Play();
        Assert.NotNull(f.Catch.getObject);
        Assert.Equal(1, f.Strip.AccumulatedAWarehouse);
    }

    [Fact]
    public void HandedOverItem_IsCarriedUnderTheSameFinger_AndLetGoOnRelease()
    {
        using var f = Shown();
        int letGo = 0;
        f.Input.Press(StripFixture.Screen(-50f)).MoveHeld(StripFixture.Screen(-50f, 150f));
        f.Play();
        var item = f.Catch.getObject!;
        item.GetComponent<CanGet>()!.AddLetItGo(() => letGo++);
        var far = new Vector2(700f, 1200f);
        f.Input.MoveHeld(far).MoveHeld(far);
        f.Play();

        var ray = f.Scene.MainCamera!.ScreenPointToRay(far);
        Assert.True(Vector3.Distance(ray.GetPoint(5f), item.Transform.Position) < 1e-3f);
        f.Input.Release(far);
        f.Play();
        Assert.Null(f.Catch.getObject);
        Assert.Equal(1, letGo);
        Assert.True(item != null, "the item stays in the scene");
        Assert.False(f.Strip.hadMouse);
    }

    [Fact]
    public void HandedOverItem_ReleasedBackOverTheStrip_IsLetGo_AndTheStripStaysFree()
    {
        using var f = Shown();
        f.Input.Press(StripFixture.Screen(-50f)).MoveHeld(StripFixture.Screen(-50f, 150f))
            .MoveHeld(StripFixture.Screen(0f, 0f)).Release(StripFixture.Screen(0f, 0f));
        f.Play();
        f.Frames(3);

        Assert.Null(f.Catch.getObject);
        Assert.Single(f.Scene.FindAll<CanGet>());
        Assert.False(f.Strip.hadMouse);
        Assert.Null(f.Strip.dragButton);
        Assert.Equal(0f, f.Strip.speedDrag);
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void Summon_LogsOnlyWhenCalled()
    {
        using var f = Shown();
        f.Input.Press(StripFixture.Screen(-50f)).MoveHeld(StripFixture.Screen(-50f, 150f));
        f.Play();
        Assert.DoesNotContain("Summon", f.Runtime.Log.Lines);

        f.Icon(3).GetComponent<Highball.Game.Inventory.CanDragAndButton>()!.Summon();
        Assert.Contains("Summon", f.Runtime.Log.Lines);
    }
}
