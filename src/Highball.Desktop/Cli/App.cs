/*
 * Turns the arguments into an exit code through a chain of early exits: parse, list levels, check
 * output paths, load a replay, then hand over to one host.
 */
using Highball.Content.Levels;
using Highball.Desktop.Hosting;

namespace Highball.Desktop.Cli;

/// <summary>Parses the command line and starts the chosen run.</summary>
public static class App
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, LevelCatalog? catalog = null)
    {
        catalog ??= GameLevels.CreateCatalog();
        var options = new CommandLine(catalog).Parse(args, output, error, out int exitCode);
        // Null options mean parsing already settled the outcome, so its exit code stands.
        if (options is null) return exitCode;

        if (options.ListLevels)
        {
            foreach (var e in catalog.Entries) output.WriteLine($"{e.Index}\t{e.Name}\tmode {e.Mode}");
            return ExitCodes.Ok;
        }

        // Checked before a host starts, so one attempt reports all the problems found.
        var outputProblems = OutputPaths.Check(options);
        if (outputProblems.Count > 0)
        {
            foreach (var p in outputProblems) error.WriteLine($"error: {p}");
            return ExitCodes.Usage;
        }

        if (options.ReplayPath is { } replayPath)
        {
            options = RunInput.LoadReplay(options, replayPath, catalog, error);
            // A Replay still null after loading ends the run here, before either host sees the
            // options.
            if (options.Replay is null) return ExitCodes.Usage;
        }

        return options.Headless
            ? HeadlessHost.Run(options, catalog, output, error)
            : WindowHost.Run(options, catalog, output, error);
    }
}
