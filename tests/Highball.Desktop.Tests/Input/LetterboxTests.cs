using System.Numerics;
using Highball.Desktop.Input;

namespace Highball.Desktop.Tests.Input;

public sealed class LetterboxTests
{
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // window w, h → scale, bar x, bar y
        { 540, 960, 0.5f, 0f, 0f },
        { 1080, 960, 0.5f, 270f, 0f },   // wide: bars left and right
        { 540, 1200, 0.5f, 0f, 120f },   // tall: bars top and bottom
        { 2160, 3840, 2f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Fit_KeepsTheAspectAndCentres(int w, int h, float scale, float barX, float barY)
    {
        var box = Letterbox.Fit(w, h, 1080, 1920);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(barX, box.OffsetX, 3);
        Assert.Equal(barY, box.OffsetY, 3);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void WindowCorners_MapToLogicalCornersWithTheOriginBottomLeft(int w, int h, float scale, float barX, float barY)
    {
        var box = Letterbox.Fit(w, h, 1080, 1920);

        AssertNear(new Vector2(0, 1920), box.ToLogical(new Vector2(barX, barY)));
        AssertNear(new Vector2(1080, 0), box.ToLogical(new Vector2(w - barX, h - barY)));
        AssertNear(new Vector2(540, 960), box.ToLogical(new Vector2(w / 2f, h / 2f)));
        AssertNear(new Vector2(123, 456), box.ToLogical(box.ToWindow(new Vector2(123, 456))));
        _ = scale;
    }

    [Fact]
    public void PointOnABar_FallsOutsideTheLogicalScreen()
    {
        var box = Letterbox.Fit(1080, 960, 1080, 1920);

        Assert.True(box.ToLogical(new Vector2(10, 480)).X < 0);
    }

    [Fact]
    public void ZeroSizedWindow_DoesNotDivideByZero()
    {
        var box = Letterbox.Fit(0, 0, 1080, 1920);

        Assert.True(float.IsFinite(box.ToLogical(Vector2.Zero).X));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}
