namespace Highball.Bench.Tests;

/// <summary>Which rows fail the run (exit 1): only rows that carry a target and miss it.</summary>
public sealed class BenchResultTests
{
    public static TheoryData<string, BenchResult, bool> Rows => new()
    {
        { "ratio met", new BenchResult("r", 2, 1, "s", 3), false },
        { "ratio missed", new BenchResult("r", 4, 1, "s", 3), true },
        { "ceiling missed", new BenchResult("r", 3, 1, "ms", double.PositiveInfinity, Limit: 2), true },
        { "ceiling met", new BenchResult("r", 1, 1, "ms", double.PositiveInfinity, Limit: 2), false },
        { "no target", new BenchResult("r", 100, 1, "s", double.PositiveInfinity), false },
        { "skipped, no target", new BenchResult("r", double.NaN, double.NaN, "ms", double.PositiveInfinity, "skipped"), false },
        { "failed run with a target", new BenchResult("r", double.NaN, 1, "ms", 15), true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_misses_only_a_target_it_has(string what, BenchResult row, bool missed)
    {
        Assert.True(BenchRunner.Missed(row) == missed, what);
    }
}
