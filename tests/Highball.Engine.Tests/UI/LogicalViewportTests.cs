using System.Numerics;
using Highball.Engine.Loop;
using Highball.Engine.UI;

namespace Highball.Engine.Tests.UI;

public class LogicalViewportTests
{
    // Window size, expected scale, expected offset: tall, wide, exact, odd and tiny windows.
    public static TheoryData<float, float, float, float, float> Windows => new()
    {
        { 1080, 1920, 1f, 0f, 0f },
        { 540, 960, 0.5f, 0f, 0f },
        { 1920, 1080, 0.5625f, 656.25f, 0f },
        { 1000, 3000, 1000f / 1080f, 0f, (3000f - 1920f * 1000f / 1080f) / 2f },
        { 801, 599, 599f / 1920f, (801f - 1080f * 599f / 1920f) / 2f, 0f },
        { 0, 0, 1f / 1920f, (1f - 1080f / 1920f) / 2f, 0f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Letterbox_FitsAndRoundTrips(float w, float h, float scale, float offsetX, float offsetY)
    {
        var v = new LogicalViewport(new LogicalScreen(), w, h);
        Assert.Equal(scale, v.Scale, 5);
        Assert.Equal(offsetX, v.Offset.X, 3);
        Assert.Equal(offsetY, v.Offset.Y, 3);

        // Logical bottom-left is the drawn area's lower-left corner in the window (y down), top-right its upper-right.
        AssertClose(new Vector2(offsetX, offsetY + 1920 * scale), v.LogicalToWindow(Vector2.Zero));
        AssertClose(new Vector2(offsetX + 1080 * scale, offsetY), v.LogicalToWindow(new Vector2(1080, 1920)));

        foreach (var p in new[] { new Vector2(0, 0), new Vector2(540, 960), new Vector2(1080, 1920), new Vector2(17.25f, 1503.5f), new Vector2(-30, 2100) })
        {
            AssertClose(p, v.WindowToLogical(v.LogicalToWindow(p)), 1e-2f);
        }

        var windowPoint = new Vector2(w * 0.3f, h * 0.8f);
        AssertClose(windowPoint, v.LogicalToWindow(v.WindowToLogical(windowPoint)), 1e-3f);
    }

    [Fact]
    public void BarsMapOutsideTheLogicalScreen()
    {
        var v = new LogicalViewport(1080, 1920, 1920, 1080);
        var inLeftBar = v.WindowToLogical(new Vector2(10, 540));
        Assert.True(inLeftBar.X < 0);
        Assert.Equal(960f, inLeftBar.Y, 3);
        Assert.False(v.ContainsWindowPoint(new Vector2(10, 540)));
        Assert.True(v.ContainsWindowPoint(new Vector2(960, 540)));
    }

    [Fact]
    public void LogicalRect_BecomesWindowScissor()
    {
        var v = new LogicalViewport(1080, 1920, 540, 960);
        Assert.Equal(new UIRect(50, 960 - 150, 100, 50), v.LogicalToWindow(new UIRect(100, 200, 200, 100)));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
