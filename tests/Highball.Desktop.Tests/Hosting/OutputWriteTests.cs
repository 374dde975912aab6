/*
 * Plays a short headless run that writes a report and a replay into separate folders, while a
 * script in the level destroys one of those folders partway through. The theory swaps which output
 * is lost, so neither can depend on the other having been written first.
 */
using Highball.Content.Levels;
using Highball.Desktop.Cli;
using Highball.Engine.Replay;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Tests.Hosting;

/// <summary>An output that passed the checks at start but cannot be written at the end: the others are still written.</summary>
public sealed class OutputWriteTests : IDisposable
{
    private const int Level = 6;
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-write-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Turns a folder into a file in the middle of the run, as another program might.</summary>
    private sealed class FolderThief : Script
    {
        public string Folder = "";

        private int _ticks;

        protected override void Update()
        {
            // Acts once, on the third of ten ticks. Delete throws if the folder is missing, so the
            // run must have created it by then. The file left under the folder's name keeps the
            // folder from being created again.
            if (++_ticks != 3) return;
            Directory.Delete(Folder, recursive: true);
            File.WriteAllText(Folder, "in the way");
        }
    }

    public static TheoryData<string, string> Lost => new()
    {
        { "--report", "--record" },
        { "--record", "--report" },
    };

    [Theory]
    [MemberData(nameof(Lost))]
    public void OneOutputFailsAtTheEnd_ItIsOneLineAndExitTwo_AndTheOtherIsWritten(string failing, string kept)
    {
        // The final listing is sorted and expects "kept" before "lost", so renaming these folders
        // can break it.
        string lostFolder = Path.Combine(_dir, "lost"), keptFolder = Path.Combine(_dir, "kept");
        var paths = new Dictionary<string, string>
        {
            [failing] = Path.Combine(lostFolder, "out"),
            [kept] = Path.Combine(keptFolder, "out"),
        };
        var catalog = new LevelCatalog().Add(Level, "Thief", 0, s => s.CreateObject("Thief").AddComponent<FolderThief>().Folder = lostFolder);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = App.Run(["--headless", "--level", $"{Level}", "--frames", "10", "--report", paths["--report"], "--record", paths["--record"]],
            output, error, catalog);

        Assert.Equal(ExitCodes.Usage, code);
        // Single also rules out a second error line, such as one about the output that was kept.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: {failing} {paths[failing]}: could not be written: ", line);
        Assert.True(File.Exists(paths[kept]));
        // Checks the content as well as existence: all ten frames are there, including those
        // played after the folder was lost.
        if (kept == "--record") Assert.Equal(10, ReplayFile.Load(paths[kept]).Frames.Count);
        else Assert.Contains("\"frames\": 10", File.ReadAllText(paths[kept]));
        // Written through temporary files, none of which is left.
        Assert.Equal([paths[kept], lostFolder], Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Where(File.Exists).Order());
    }
}
