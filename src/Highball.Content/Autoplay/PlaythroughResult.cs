namespace Highball.Content.Autoplay;

/// <summary>
/// How a playthrough went. <see cref="HasEndState"/> says whether the level reports one at all; <see cref="Problems"/>
/// holds the warning and error lines of the developer log (each distinct one once, with its count).
/// </summary>
public sealed record PlaythroughResult(
    int Frames,
    double SimulatedSeconds,
    bool HasEndState,
    bool Finished,
    int Exceptions,
    IReadOnlyList<string> Problems,
    Exception? Escaped,
    string PlayerSummary)
{
    public override string ToString() =>
        $"{Frames} frames, {SimulatedSeconds:0.##} s, end state {(HasEndState ? Finished ? "reached" : "NOT reached" : "none")}, " +
        $"{Exceptions} exceptions{(Escaped is null ? "" : $", escaped: {Escaped}")}; player: {PlayerSummary}" +
        (Problems.Count > 0 ? "\n  " + string.Join("\n  ", Problems.Take(20)) : "");
}
