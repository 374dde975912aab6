namespace Highball.Content.Reporting;

/// <summary>
/// What a level tells the host about its run for the run report. A level puts one component implementing this
/// into its scene (the host finds it with <c>Scene.FindFirst</c>); it reads the game's state, which the host never
/// sees directly. Values must be plain: numbers, booleans or strings.
/// </summary>
public interface IRunReportSource
{
    /// <summary>The run reached its end state; a headless run stops there.</summary>
    bool Finished { get; }

    /// <summary>
    /// After its end state the level leads on to another (a tap, or an end panel's button): a run with the built-in
    /// player then plays on until that level is loaded.
    /// </summary>
    bool LeadsOn => false;

    /// <summary>The director's counters (for example Steps), or null while the level has none.</summary>
    IReadOnlyDictionary<string, object>? Director { get; }

    /// <summary>The stage of the run in words (for example "cleaning"), or null when the level has no stages.</summary>
    string? Stage => null;

    /// <summary>The glass's figures (for example maskCoverage), or null while the level has none.</summary>
    IReadOnlyDictionary<string, object>? Glass { get; }
}
