using Highball.Desktop.Windowing;

namespace Highball.Desktop.Tests.Input;

public sealed class WindowFitTests
{
    public static TheoryData<int, int, int, int> Monitors => new()
    {
        // A laptop: the height limits (90 % of 768 is 691).
        { 1366, 768, 388, 691 },
        { 1920, 1080, 546, 972 },
        // A portrait monitor wide enough that 90 % of the height would exceed the logical screen: capped at 1080 × 1920.
        { 2160, 3840, 1080, 1920 },
        // A narrow monitor: the width limits (90 % of 400 is 360, 640 tall).
        { 400, 2000, 360, 640 },
        // No size reported: the fallback.
        { 0, 0, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Monitors))]
    public void FirstWindow_IsTheLargestNineBySixteenInsideNinetyPercentOfTheMonitor(int monitorWidth, int monitorHeight, int width, int height)
    {
        var size = WindowFit.Fit(monitorWidth, monitorHeight, 1080, 1920, (540, 960));

        Assert.Equal((width, height), size);
        if (monitorWidth > 0)
        {
            Assert.True(size.Width <= monitorWidth * 0.9 && size.Height <= monitorHeight * 0.9);
            Assert.True(Math.Abs(size.Width / (double)size.Height - 9 / 16.0) < 0.005, $"{size} is not 9:16");
        }
    }
}
