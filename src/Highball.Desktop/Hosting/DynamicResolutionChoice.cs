using Highball.Desktop.Cli;
using Highball.Desktop.Rendering;

namespace Highball.Desktop.Hosting;

/// <summary>Whether a window run lets its renderer shrink travelling views.</summary>
public static class DynamicResolutionChoice
{
    /// <summary>
    /// <paramref name="switched"/> as the switch set it, except that a run whose pictures are compared or kept
    /// (a screenshot, a capture, a replay of a recorded run) never scales by measured time: the clock would make its
    /// pictures differ from run to run. Forced scaling depends on the views alone and stays.
    /// </summary>
    public static DynamicResolutionMode For(DynamicResolutionMode switched, HostOptions options) =>
        switched == DynamicResolutionMode.Auto && (options.ScreenshotPath is not null || options.CapturePath is not null || options.ReplayPath is not null)
            ? DynamicResolutionMode.Off
            : switched;
}
