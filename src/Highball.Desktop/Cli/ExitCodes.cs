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
}
