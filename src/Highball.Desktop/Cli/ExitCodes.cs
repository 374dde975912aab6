namespace Highball.Desktop.Cli;

/// <summary>Process exit codes of the host.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The run logged exceptions.</summary>
    public const int RunErrors = 1;

    /// <summary>A bad option or value, or something the run needs is missing (a display).</summary>
    public const int Usage = 2;

    /// <summary>A replay ran to its end but the scene differs from the recorded one.</summary>
    public const int ReplayMismatch = 3;

    /// <summary>
    /// The run stopped before its level's end state without being asked to: the built-in frame cap of a headless run,
    /// or a replay cut short by <c>--frames</c> (its end state was not compared).
    /// </summary>
    public const int Unfinished = 4;

    // A signal that stopped the run gives 128 + its number (SIGINT 130, SIGTERM 143, SIGHUP 129): see StopSignals.
}
