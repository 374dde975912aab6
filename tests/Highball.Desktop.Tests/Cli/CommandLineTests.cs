/*
 * Checks what the command line accepts, refuses and prints. Most tests go through Run, which calls
 * App.Run in process with string writers and returns the exit code with both output streams;
 * WindowOptions calls the parser itself, because it looks at the parsed options. The fixture
 * catalog has the build indices 0, 1 and 3, and several expected texts depend on that gap. Tests
 * about the real game or a special catalog pass their own.
 */
using Highball.Content.Levels;
using Highball.Desktop.Cli;
using Highball.Desktop.Tests.Hosting;

namespace Highball.Desktop.Tests.Cli;

public sealed class CommandLineTests
{
    /// <summary>
    /// Uses the fixture levels; tests that need another catalog call the overload below.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args) => Run(FixtureLevels.Create(), args);

    /// <summary>
    /// The catalog is handed in, so a test decides which levels exist, and the captured writers
    /// keep the streams apart: errors must not turn up in the normal output.
    /// </summary>
    private static (int Code, string Out, string Err) Run(LevelCatalog catalog, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = App.Run(args, output, error, catalog);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Arguments paired with a text the error must contain. A bare option name as the text asks
    /// only that the message names the option. Some rows rest on their surroundings: level 2 is the
    /// gap in the fixture catalog, and the /proc paths count on a folder that cannot be created
    /// there. In the --disable rows names are case-sensitive, and the message lists only the
    /// unknown ones: of Transform, ThrowingScript and Nope, ThrowingScript is left out.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--frames", "x"], "--frames needs a whole number (got 'x')" },
        { ["--frames", "0"], "--frames must be at least 1" },
        { ["--frames", "-5"], "--frames must be at least 1" },
        { ["--fixed-dt", "abc"], "--fixed-dt needs a number of seconds" },
        { ["--fixed-dt", "-0.01"], "--fixed-dt must be a finite number" },
        { ["--fixed-dt", "NaN"], "--fixed-dt must be a finite number" },
        { ["--fixed-dt", "Infinity"], "--fixed-dt must be a finite number" },
        { ["--level", "2"], "--level 2 is not a level; known build indices: 0, 1, 3" },
        { ["--level", "1.5"], "--level needs a whole number" },
        { ["--level"], "--level" },
        { ["--seed", "x"], "--seed needs a whole number" },
        { ["--report"], "--report" },
        { ["--report", " "], "--report needs a file path" },
        { ["--headless", "--screenshot", "a.png"], "--screenshot needs a window" },
        { ["--no-such-option"], "--no-such-option" },
        { ["--disable"], "--disable" },
        { ["--disable", " , "], "--disable needs component type names" },
        { ["--record"], "--record" },
        { ["--record", ""], "--record needs a file path" },
        { ["--replay", " "], "--replay needs a file path" },
        { ["--audio-out"], "--audio-out" },
        { ["--audio-out", " "], "--audio-out needs a file path" },
        { ["--headless", "--audio-out", "/"], "--audio-out /: it is a directory" },
        { ["--replay", "run.hbr", "--autoplay"], "--autoplay cannot be combined with --replay" },
        { ["--replay", "run.hbr", "--level", "0"], "--level cannot be combined with --replay" },
        { ["--replay", "run.hbr", "--seed", "4"], "--seed cannot be combined with --replay" },
        { ["--replay", "run.hbr", "--record", "again.hbr"], "--record cannot be combined with --replay" },
        { ["--replay", "run.hbr", "--real-time"], "--real-time cannot be combined with --replay" },
        { ["--real-time", "--fixed-dt", "0.02"], "--real-time and --fixed-dt cannot be combined" },
        { ["--disable", "SomethingElse"], "--disable SomethingElse: no behaviour type of that name" },
        { ["--disable", "throwingscript"], "--disable throwingscript: no behaviour type" },
        // A component that is not a behaviour cannot be switched off, so it is no name --disable knows.
        { ["--disable", "Transform,ThrowingScript,Nope"], "--disable Transform,Nope: no behaviour type" },
        { ["--capture", "run.avi"], "--capture writes .gif or .mp4 (got 'run.avi')" },
        { ["--headless", "--capture", "run.gif"], "--capture needs a window" },
        { ["--capture", "run.gif", "--capture-every", "0"], "--capture-every must be at least 1" },
        { ["--plot", " "], "--plot needs a file path" },
        { ["--capture", "run.gif", "--capture-width", "600"], "--capture-width must be from 16 to 540 pixels (got 600)" },
        { ["--frame-times", "/proc/no/times.csv"], "--frame-times /proc/no/times.csv: its folder" },
        { ["--plot", "/proc/no/plot.svg"], "--plot /proc/no/plot.svg: its folder" },
        { ["--window"], "--window" },
        { ["--window", "540"], "--window wants a size in pixels as WIDTHxHEIGHT" },
        { ["--window", "540x"], "--window wants a size in pixels as WIDTHxHEIGHT" },
        { ["--window", "-540x960"], "--window wants a size in pixels as WIDTHxHEIGHT" },
        { ["--window", "0x960"], "--window 0x960: each side must be between 90 and 16384 pixels" },
        { ["--window", "540x99999"], "each side must be between" },
        { ["--headless", "--window", "540x960"], "--window and --fullscreen need a window" },
        { ["--headless", "--fullscreen"], "--window and --fullscreen need a window" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void BadArgument_ExitsWithUsageCodeAndSaysWhy(string[] args, string expected)
    {
        var (code, output, error) = Run(args);

        // The code, the reason and the "error: " prefix belong together, and the normal output
        // must stay empty, so a run that got as far as printing its result line fails here too.
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(expected, error);
        Assert.StartsWith("error: ", error);
        Assert.Equal("", output);
    }

    [Fact]
    public void UnknownDisableName_ListsTheKnownBehaviours_OnOneLine()
    {
        var (_, _, error) = Run("--disable", "Blom");

        // Only the first line is searched, so a list that wrapped onto further lines would fail.
        string first = error.Split('\n')[0];
        Assert.Contains("known: ", first);
        // A sample of the known names, not the full list, so new behaviours can be added without
        // touching this test.
        foreach (var name in new[] { "Bloom", "MirrorMaterial", "ThrowingScript", "GlobalManager" }) Assert.Contains(name, first);
        Assert.DoesNotContain("Transform", first);
    }

    [Fact]
    public void ListLevels_PrintsIndexNameAndModeTabSeparatedInBuildOrder()
    {
        var (code, output, _) = Run("--list-levels");

        Assert.Equal(ExitCodes.Ok, code);
        // The carriage return is trimmed so that the comparison holds with either line ending.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r'));
        // The whole list is compared, so order counts as well as content. Index 3 follows 1
        // directly: the listing shows build indices, not positions.
        Assert.Equal(["0\tQuiet\tmode 0", "1\tThrowing\tmode 2", "3\tFinishing\tmode 1"], lines);
    }

    [Fact]
    public void ListLevels_OfTheGame_IncludesTheShowcase()
    {
        // The game's own catalog, since the fixture levels have no Showcase.
        var (code, output, _) = Run(GameLevels.CreateCatalog(), "--list-levels");

        Assert.Equal(ExitCodes.Ok, code);
        // One complete line has to match; the other levels may change freely.
        Assert.Contains($"{GameLevels.ShowcaseIndex}\tShowcase\tmode 0", output.Split('\n').Select(l => l.TrimEnd('\r')));
    }

    [Fact]
    public void Help_PrintsEveryOptionAndSucceeds()
    {
        var (code, output, _) = Run("--help");

        Assert.Equal(ExitCodes.Ok, code);
        // This list is kept by hand: a new option is covered only once its name is added here.
        foreach (var option in new[] { "--level", "--list-levels", "--headless", "--frames", "--fixed-dt", "--seed", "--autoplay", "--screenshot", "--report", "--record", "--replay", "--real-time", "--audio-out", "--mute", "--frame-times", "--plot", "--capture", "--capture-every", "--capture-width", "--overlay", "--fullscreen", "--window" })
        {
            Assert.Contains(option, output);
        }

        // Wording is matched exactly, so rephrasing these parts of the help means changing the
        // test with it.
        Assert.Contains("4 stopped before the end state", output);
        Assert.Contains("130, 143, 129", output);

        // Placeholders read as values, the keys are named, and an example shows a whole line.
        foreach (var text in new[] { "--level <N>", "--screenshot <PATH>", "--window <WxH>", "Space", "Escape, P", "F11", "Example:", "Highball --level" })
        {
            Assert.Contains(text, output);
        }
    }

    /// <summary>
    /// The second row also shows that a capital X separates the sides and that a size and
    /// --fullscreen may be given together.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "540x960" }, 540, 960, false)]
    [InlineData(new[] { "--window", "1080X1920", "--fullscreen" }, 1080, 1920, true)]
    public void WindowOptions_AreReadIntoTheHostOptions(string[] args, int width, int height, bool fullscreen)
    {
        // Parsing alone opens no window, so this needs no screen. Messages are thrown away; the
        // exit code tells whether parsing succeeded.
        var options = new CommandLine(FixtureLevels.Create()).Parse(args, TextWriter.Null, TextWriter.Null, out int code);

        Assert.Equal(ExitCodes.Ok, code);
        // The ! relies on the Ok code asserted just before.
        Assert.Equal((width, height), options!.WindowSize);
        Assert.Equal(fullscreen, options.Fullscreen);
    }

    [Fact]
    public void NoLevelGiven_StartsOnTheLowestBuildIndexWhileLevelZeroIsMissing()
    {
        // The only level sits at index 5, so a start level fixed at 0 would find nothing. Its
        // build action is empty; one headless frame is enough to get the result line, which begins
        // with the level's name.
        var catalog = new LevelCatalog().Add(5, "Only", 0, s => { });
        var (code, output, _) = Run(catalog, "--headless", "--frames", "1");

        Assert.Equal(ExitCodes.Ok, code);
        Assert.StartsWith("Only:", output);
    }
}
