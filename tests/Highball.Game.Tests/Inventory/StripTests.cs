using System.Numerics;

namespace Highball.Game.Tests.Inventory;

[Collection("Director")]
public sealed class StripTests
{
    [Fact]
    public void Layout_PacksIconsFromTheLeftEdge_UntilTheStripIsFull()
    {
        using var f = new StripFixture(items: 8);
        f.Frames(6);

        Assert.Equal([0, 1, 2, 3, 4, 5], f.KeysLeftToRight());
        Assert.Equal([-250f, -150f, -50f, 50f, 150f, 250f], f.KeysLeftToRight().Select(f.IconX));
        Assert.All(f.Strip.InventoryObjectS.Values, icon => Assert.Equal(f.Strip.Transform, icon.Transform.Parent));
        Assert.Equal(-300f, f.Strip.leftBorder);
        Assert.Equal(300f, f.Strip.rightBorder);
    }

    [Fact]
    public void Layout_WithTooFewItems_LeavesTheGapOnTheRight()
    {
        using var f = new StripFixture(items: 3);
        f.Frames(20);

        Assert.Equal([-250f, -150f, -50f], f.KeysLeftToRight().Select(f.IconX));
    }

    [Fact]
    public void Layout_WithNoItems_MakesNothingAndKeepsFarBorders()
    {
        using var f = new StripFixture(items: 0);
        f.Frames(5);

        Assert.Empty(f.Strip.InventoryObjectS);
        Assert.Equal(32767f, f.Strip.leftBorder);
        Assert.Equal(-32767f, f.Strip.rightBorder);
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void StripDrag_MovesEveryIconWithThePointer_AndHoldsTheGlide()
    {
        using var f = new StripFixture(items: 8);
        f.Frames(6);
        // Between icons 3 and 4 is no gap, so press on the strip's own area above the icons' rows.
        var start = StripFixture.Screen(0f, 80f);
        f.Input.Press(start).MoveHeld(start + new Vector2(-40f, 0f)).MoveHeld(start + new Vector2(-70f, 5f));
        f.Play();

        Assert.True(f.Strip.hadMouse);
        Assert.Equal(0f, f.Strip.speedDrag);
        Assert.Equal(-250f - 70f, f.IconX(0), 3);
        Assert.Equal(250f - 70f, f.IconX(5), 3);
        Assert.Equal(0f, f.Icon(0).Transform.LocalPosition.Y);
    }

    [Fact]
    public void Flick_GlidesByTheReleaseSpeed_DecaysPerTick_AndStops()
    {
        using var f = new StripFixture(items: 8);
        f.Frames(6);
        var start = StripFixture.Screen(0f, 80f);
        f.Input.Press(start).MoveHeld(start + new Vector2(10f, 0f)).Release(start + new Vector2(40f, 0f));
        f.Play();

        // The release moved 30 px since the last drag in one frame of 0.02 s.
        Assert.False(f.Strip.hadMouse);
        Assert.Equal(30f / StripFixture.Dt * 0.9f, f.Strip.speedDrag, 1);
        float afterRelease = f.IconX(0);
        Assert.Equal(-250f + 10f + 30f, afterRelease, 2);
        f.Frame();
        Assert.Equal(afterRelease + 1350f * StripFixture.Dt, f.IconX(0), 2);

        f.Frames(120);
        Assert.Equal(0f, f.Strip.speedDrag);
    }

    [Fact]
    public void ReleaseWithoutMovement_GivesNoGlide()
    {
        using var f = new StripFixture(items: 8);
        f.Frames(6);
        var start = StripFixture.Screen(0f, 80f);
        f.Input.Press(start).MoveHeld(start + new Vector2(25f, 0f)).Release(start + new Vector2(25f, 0f));
        f.Play();
        f.Frame();

        Assert.Equal(0f, f.Strip.speedDrag);
        Assert.Equal(-225f, f.IconX(0), 3);
    }

    public static TheoryData<float, int[]> Drags => new()
    {
        // Icon 0 exactly on the left edge stays; the right gap gets the lowest missing key.
        { -100f, [0, 1, 2, 3, 4, 5, 6] },
        // Icons 0 and 1 lie wholly past the left edge: one goes per tick, and key 0, missing at once, is the
        // lowest key for the right gap, before 6 and 7. Key 1 goes a tick later, when no gap is left.
        { -260f, [2, 3, 4, 5, 0, 6, 7] },
        // To the right: icon 5 goes past the right edge and returns at the left end, before the new key 6.
        { 120f, [6, 5, 0, 1, 2, 3, 4] },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Refill_KeepsTheStripEndlessInBothDirections(float dx, int[] expected)
    {
        using var f = new StripFixture(items: 8);
        f.Frames(6);
        var start = StripFixture.Screen(0f, 80f);
        f.Input.Press(start).MoveHeld(start + new Vector2(dx, 0f)).Release(start + new Vector2(dx, 0f));
        f.Play();
        f.Frames(10);

        Assert.Equal(expected, f.KeysLeftToRight());
        var xs = f.KeysLeftToRight().Select(f.IconX).ToArray();
        for (int i = 1; i < xs.Length; i++) Assert.Equal(StripFixture.IconWidth, xs[i] - xs[i - 1], 3);
        Assert.All(f.Strip.InventoryObjectS.Values, icon => Assert.True(MathF.Abs(icon.Transform.LocalPosition.X) <= 300f + 50f));
    }

    [Fact]
    public void LongGlide_NeverRunsOutOfIcons()
    {
        using var f = new StripFixture(items: 8);
        f.Frames(6);
        f.Strip.resistanceDrag = 0f;
        f.Strip.speedDrag = -2000f;
        for (int i = 0; i < 200; i++)
        {
            f.Frame();
            Assert.InRange(f.Strip.InventoryObjectS.Count, 6, 8);
            Assert.True(f.Strip.leftBorder <= -300f + 2000f * StripFixture.Dt + 0.01f);
        }

        Assert.Equal(f.Strip.InventoryObjectS.Count, f.Strip.InventoryObjectS.Values.Distinct().Count());
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
    }

    [Fact]
    public void ShowAndHide_SlideBetweenTheBottomEdgePositions_AndReverseMidWay()
    {
        using var f = new StripFixture(items: 2, useMe: false);
        f.Frame();
        Assert.Equal(new Vector3(0f, -960f - 100f, 0f), f.Strip.Transform.LocalPosition);

        f.Strip.useMe = true;
        f.Frames(2);
        Assert.Equal(-1060f + 200f * 0.4f, f.Strip.Transform.LocalPosition.Y, 3);
        f.Strip.useMe = false;
        f.Frame();
        Assert.Equal(-1060f + 200f * 0.2f, f.Strip.Transform.LocalPosition.Y, 3);
        f.Strip.useMe = true;
        f.Frames(10);
        Assert.Equal(new Vector3(0f, 100f - 960f, 0f), f.Strip.Transform.LocalPosition);
    }

    [Fact]
    public void EmptiedStrip_LaysItsIconsOutAgainFromTheEdge()
    {
        using var f = new StripFixture(items: 1);
        f.Frames(6);
        Assert.Equal(-250f, f.IconX(0));

        // Hand the only icon out: press it and leave the strip upwards.
        f.Input.Press(StripFixture.Screen(-250f)).MoveHeld(StripFixture.Screen(-250f, 150f));
        f.Play();
        Assert.Equal(1, f.Strip.AccumulatedAWarehouse);
        f.Frame();

        Assert.Equal(-250f, f.IconX(0));
        Assert.Equal(0, f.Runtime.Log.ExceptionCount);
    }
}
