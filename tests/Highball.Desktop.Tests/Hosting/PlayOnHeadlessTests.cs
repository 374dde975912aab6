/*
 * Runs App with a catalog whose scripts count their own ticks, so the frame count in the report
 * tells exactly where the run stopped. Run supplies both signals that matter: Finished, and
 * LeadsOn for a level that will load another.
 */
using System.Text.Json;
using Highball.Content.Levels;
using Highball.Content.Reporting;
using Highball.Desktop.Cli;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Tests.Hosting;

/// <summary>Where a headless run stops: at the end state, or, with the built-in player, once the next level has loaded.</summary>
public sealed class PlayOnHeadlessTests : IDisposable
{
    private const int Ends = 0;
    private const int EndsAndLeadsOn = 1;
    private const int Next = 2;
    private readonly string _dir = Directory.CreateTempSubdirectory("highball-playon-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Both finish after 10 ticks; the second then loads the next level itself 30 ticks later, as an end panel would.
    private static LevelCatalog Catalog() => new LevelCatalog()
        .Add(Ends, "Ends", 0, s => s.CreateObject("Run").AddComponent<Run>())
        .Add(EndsAndLeadsOn, "EndsAndLeadsOn", 0, s => s.CreateObject("Run").AddComponent<Run>().LeadsTo = Next)
        .Add(Next, "Next", 0, s => s.CreateObject("Nothing"));

    private sealed class Run : Script, IRunReportSource
    {
        /// <summary>
        /// -1 means no next level, since 0 is a valid level number.
        /// </summary>
        public int LeadsTo = -1;
        private int _ticks;

        protected override void Update()
        {
            // The equality makes the request happen once, on tick 40. Finished has been true since
            // tick 10 by then.
            if (++_ticks == 40 && LeadsTo >= 0) Runtime.LoadLevel(LeadsTo);
        }

        public bool Finished => _ticks >= 10;

        public bool LeadsOn => LeadsTo >= 0;

        public IReadOnlyDictionary<string, object>? Director => null;

        public IReadOnlyDictionary<string, object>? Glass => null;
    }

    /// <summary>
    /// Columns are the level, whether the built-in player is on, and the frames expected. Only the
    /// player together with a level that leads on extends the run, from 10 frames to the 40th,
    /// where the load is requested.
    /// </summary>
    public static TheoryData<int, bool, int> Stops => new()
    {
        { Ends, false, 10 },
        { Ends, true, 10 },
        { EndsAndLeadsOn, false, 10 },
        { EndsAndLeadsOn, true, 40 },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void HeadlessRun_StopsAtTheEndState_OrWithTheBuiltInPlayerOnceTheNextLevelLoaded(int level, bool autoplay, int frames)
    {
        string path = Path.Combine(_dir, "report.json");
        var error = new StringWriter();
        // No --frames is passed, so the stop comes from the level's state.
        string[] args = ["--level", $"{level}", "--headless", "--fixed-dt", "0.02", "--report", path, .. autoplay ? ["--autoplay"] : Array.Empty<string>()];
        int code = App.Run(args, new StringWriter(), error, Catalog());

        Assert.True(code == ExitCodes.Ok, error.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(frames, doc.RootElement.GetProperty("frames").GetInt32());
        // Holds in the 40-frame row too, although the level loaded by then has no report source of
        // its own.
        Assert.True(doc.RootElement.GetProperty("finished").GetBoolean());
        Assert.DoesNotContain("end state", error.ToString());
    }
}
