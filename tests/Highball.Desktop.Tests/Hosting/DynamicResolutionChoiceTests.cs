/*
 * Checks how DynamicResolutionChoice.For combines the mode switched to with the host options. Auto
 * gives way to Off when the run takes a screenshot, captures or replays, while Force and Off come
 * back unchanged in the rows tried.
 */
using Highball.Desktop.Cli;
using Highball.Desktop.Hosting;
using Highball.Desktop.Rendering;

namespace Highball.Desktop.Tests.Hosting;

public sealed class DynamicResolutionChoiceTests
{
    /// <summary>
    /// Columns are the mode switched to, the run's options and the mode expected. The Force row has
    /// a screenshot path too, so it shows an explicit choice outranking the output.
    /// </summary>
    public static TheoryData<DynamicResolutionMode, HostOptions, DynamicResolutionMode> Runs => new()
    {
        { DynamicResolutionMode.Auto, new HostOptions(), DynamicResolutionMode.Auto },
        { DynamicResolutionMode.Auto, new HostOptions { ScreenshotPath = "shot.png" }, DynamicResolutionMode.Off },
        { DynamicResolutionMode.Auto, new HostOptions { CapturePath = "run.gif" }, DynamicResolutionMode.Off },
        { DynamicResolutionMode.Auto, new HostOptions { ReplayPath = "run.replay" }, DynamicResolutionMode.Off },
        { DynamicResolutionMode.Force, new HostOptions { ScreenshotPath = "shot.png" }, DynamicResolutionMode.Force },
        { DynamicResolutionMode.Off, new HostOptions(), DynamicResolutionMode.Off },
    };

    // The measured clock must not reach a picture that a test compares or a replay reproduces.
    [Theory]
    [MemberData(nameof(Runs))]
    public void RunsWhosePicturesMustRepeat_NeverScaleByTheClock(DynamicResolutionMode switched, HostOptions options, DynamicResolutionMode used) =>
        Assert.Equal(used, DynamicResolutionChoice.For(switched, options));
}
