using Highball.Content.Levels;
using Highball.Desktop.Cli;
using Highball.Desktop.Tests.Window;
using Highball.Engine.Replay;

namespace Highball.Desktop.Tests.Hosting;

/// <summary>
/// A replay played in a process of its own, as a reviewer or CI plays a recorded file. Every process draws its own
/// hash seeds, so a run whose outcome hung on them (the order the physics meets new contacts in, say) would end
/// elsewhere here while replaying exactly within one process.
/// </summary>
public sealed class CrossProcessReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-replay-process-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Out, string Err) Cli(params string[] args) => ShowcaseRuns.Run("dotnet", [ShowcaseRuns.App, "--headless", .. args]);

    // The decorating run ends with the ice and the spoon's contents dropping onto each other in the glass.
    [Fact]
    public async Task DecoratingRunWithPilingBodies_ReplaysExactlyInFreshProcesses()
    {
        string path = Path.Combine(_dir, "run.hbr");
        var record = Cli("--level", $"{GameLevels.FullIndex}", "--autoplay", "--fixed-dt", "0.0166667", "--seed", "1", "--record", path);
        Assert.True(record.Code == ExitCodes.Ok, record.Out + record.Err);
        var recorded = ReplayFile.Load(path);

        // Two at once: a run that depended on per-process state would be unlikely to match in both.
        var replays = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() => Cli("--replay", path))));

        foreach (var (code, output, error) in replays)
        {
            Assert.True(code == ExitCodes.Ok, output + error);
            Assert.Contains($"Replay reproduced the recorded run: {recorded.Frames.Count} frames, scene hash {recorded.EndHash:x16}", output);
        }
    }
}
