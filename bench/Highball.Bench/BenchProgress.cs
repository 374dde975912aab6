using System.Diagnostics;

namespace Highball.Bench;

/// <summary>
/// Progress lines on standard error for suites that take minutes (one per child run or level), so a long run is
/// never silent; the table on standard output stays clean.
/// </summary>
public static class BenchProgress
{
    private static TextWriter _error = TextWriter.Null;
    private static string _suite = "";
    private static readonly Stopwatch Watch = new();

    public static void Start(string suite, TextWriter error)
    {
        _suite = suite;
        _error = error;
        Watch.Restart();
        error.WriteLine($"[{suite}] started");
    }

    public static void Note(string what) => _error.WriteLine($"[{_suite}] {Watch.Elapsed.TotalSeconds,5:0} s  {what}");
}
