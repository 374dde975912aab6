using Highball.Content.Levels;
using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>Starting the game again and again, each time in a fresh virtual X screen.</summary>
public sealed class WindowStartTests(ITestOutputHelper output)
{
    // A fresh Xvfb has no client but the game, and resets when its last client leaves: a display check that let go
    // of its connection before the window took one sent the window into that reset, where it found no display and
    // crashed the process (exit 139, one start in five to twenty, by how loaded the machine is). Every one of
    // sixteen starts must open its window.
    [SkippableFact]
    public void FreshVirtualScreens_EveryStartOpensItsWindowAndRuns()
    {
        Skip.If(ShowcaseRuns.Xvfb is null, "xvfb-run is not installed; the window tests need a virtual X screen.");
        for (int start = 1; start <= 16; start++)
        {
            (int Code, string Out, string Err) run = default;
            // A server that could not start (its display number taken meanwhile) says nothing about the game.
            for (int attempt = 0; attempt < 3; attempt++)
            {
                run = ShowcaseRuns.Run(ShowcaseRuns.Xvfb!, ["-a", "-n", Random.Shared.Next(200, 5000).ToString(), "-s", "-screen 0 1024x768x24",
                    "dotnet", ShowcaseRuns.App, "--level", GameLevels.EmptyIndex.ToString(), "--frames", "1", "--uncapped"]);
                if (!run.Err.Contains("Xvfb failed to start")) break;
            }

            output.WriteLine($"start {start}: exit {run.Code}");
            Assert.True(run.Code == 0, $"start {start} exited with {run.Code}:\n{run.Out}{run.Err}");
        }
    }
}
