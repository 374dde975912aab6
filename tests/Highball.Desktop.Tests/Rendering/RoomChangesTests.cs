using System.Numerics;
using Highball.Desktop.Rendering;

namespace Highball.Desktop.Tests.Rendering;

public sealed class RoomChangesTests
{
    private const int Size = 100;

    private static readonly object Wall = new(), Table = new(), Bottle = new();

    // From the origin along +z, 90° each way: a sphere of radius 1 at depth 10 covers about a tenth of the image.
    private static readonly ViewFrustum View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, false, 1f, 1f, 0.1f, 100f);

    public readonly record struct Ball(Vector3 Centre, float Radius);

    private static Ball At(float x, float y) => new(new Vector3(x, y, 10f), 1f);

    private static void Record(RoomChanges<Ball> changes, int drawing, params (object Owner, Ball State)[] members) =>
        changes.Record(drawing, members.Select(m => ((m.Owner, 0), m.State)).ToArray(), b => (b.Centre, b.Radius), View, Size, Size);

    // Column of a point at depth 10 on the image.
    private static float Px(float x) => (x / 10f + 1f) * 0.5f * Size;

    [Fact]
    public void ADrawingSetAgainstTheOneBefore_ChangesRoundWhatJoinedLeftOrMoved_Only()
    {
        var changes = new RoomChanges<Ball>();
        Record(changes, 1, (Wall, At(-5f, 0f)), (Table, At(5f, 0f)));
        Assert.Equal((-1, (ValueTuple<int, int, int, int>?)null), (changes.Since, changes.Box));

        // The bottle joins at the middle: only round it.
        Record(changes, 2, (Wall, At(-5f, 0f)), (Table, At(5f, 0f)), (Bottle, At(0f, 0f)));
        Assert.Equal(1, changes.Since);
        var joined = changes.Box!.Value;
        Assert.InRange(Px(0f), joined.X0, joined.X1);
        Assert.True(joined.X0 > Px(-5f) && joined.X1 < Px(5f), $"{joined} reaches the members that stayed");

        // It moves up: round where it was and where it is.
        Record(changes, 3, (Wall, At(-5f, 0f)), (Table, At(5f, 0f)), (Bottle, At(0f, 3f)));
        var moved = changes.Box!.Value;
        Assert.True(moved.Y0 <= joined.Y0 && moved.Y1 >= Px(3f), $"{moved} misses where the bottle was or is");

        // The table leaves: round it alone.
        Record(changes, 4, (Wall, At(-5f, 0f)), (Bottle, At(0f, 3f)));
        var left = changes.Box!.Value;
        Assert.True(left.X0 > Px(0f) && left.X1 >= Px(5f), $"{left} is not round the table alone");

        // A drawing of the same members: nothing changed.
        Record(changes, 5, (Wall, At(-5f, 0f)), (Bottle, At(0f, 3f)));
        Assert.Equal((4, (ValueTuple<int, int, int, int>?)null), (changes.Since, changes.Box));
    }

    public static TheoryData<string, Ball, (int, int, int, int)?> Spheres => new()
    {
        { "one reaching the near plane may cover anything", new(new Vector3(0f, 0f, 0.5f), 1f), (0, 0, Size, Size) },
        { "one wholly beside the image covers none of it", new(new Vector3(40f, 0f, 10f), 1f), null },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void AChangeAtTheEdgesOfTheView(string because, Ball ball, (int, int, int, int)? expected)
    {
        var changes = new RoomChanges<Ball>();
        Record(changes, 1, (Wall, At(0f, 0f)));
        Record(changes, 2, (Wall, At(0f, 0f)), (Bottle, ball));
        Assert.True(expected == changes.Box, $"{because}: {changes.Box}");
    }

    [Fact]
    public void ADrawingThatDoesNotFollowTheLast_OrAfterForgetting_IsSetAgainstNone()
    {
        var changes = new RoomChanges<Ball>();
        Record(changes, 1, (Wall, At(0f, 0f)));
        Record(changes, 3, (Wall, At(0f, 0f)), (Bottle, At(2f, 0f)));
        Assert.Equal((-1, (ValueTuple<int, int, int, int>?)null), (changes.Since, changes.Box));

        changes.Forget();
        Record(changes, 4, (Wall, At(0f, 0f)));
        Assert.Equal(-1, changes.Since);
    }
}
