using Highball.Engine.Core;

namespace Highball.Engine.Tests.Core;

public class GameRandomTests
{
    // The generator's published reference sequence (seed 42 on stream 54): a stored replay is only as stable as
    // these numbers, so any change to the generator or its seeding must show up here.
    [Fact]
    public void FirstOutputs_ForASeed_AreThePcg32ReferenceSequence()
    {
        var r = new GameRandom(42);

        uint[] first = [.. Enumerable.Range(0, 6).Select(_ => r.NextUInt32())];

        Assert.Equal([0xa15c02b7u, 0x7b47f409u, 0xba1d3330u, 0x83d2f293u, 0xbfa4784bu, 0xcbed606eu], first);
    }

    [Fact]
    public void Reseed_RestartsTheSequence_AndOtherSeedsDiffer()
    {
        var r = new GameRandom(42);
        uint[] a = [.. Enumerable.Range(0, 8).Select(_ => r.NextUInt32())];
        r.Reseed(42);
        uint[] again = [.. Enumerable.Range(0, 8).Select(_ => r.NextUInt32())];
        r.Reseed(-42);
        uint[] other = [.. Enumerable.Range(0, 8).Select(_ => r.NextUInt32())];

        Assert.Equal(a, again);
        Assert.NotEqual(a, other);
        Assert.Equal(-42, r.Seed);
    }

    public static TheoryData<int, int> Ranges => new()
    {
        { 0, 6 },
        { -20, 20 },
        { int.MinValue, int.MinValue + 3 },
        { int.MaxValue - 2, int.MaxValue },
    };

    // Lower inclusive, upper exclusive, every value reached with about the same frequency (a biased or
    // off-by-one reduction shows here), and no overflow at the ends of int.
    [Theory]
    [MemberData(nameof(Ranges))]
    public void Range_CoversEveryValueEvenly_LowerInclusiveUpperExclusive(int lower, int upper)
    {
        var r = new GameRandom(7);
        var counts = new Dictionary<int, int>();
        int draws = 6000 * (int)((long)upper - lower);
        for (int i = 0; i < draws; i++)
        {
            int v = r.Range(lower, upper);
            Assert.InRange(v, lower, upper - 1);
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }

        Assert.Equal((long)upper - lower, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 5400, 6600));
    }

    [Fact]
    public void WholeIntRange_StaysInRange()
    {
        var r = new GameRandom(3);
        var values = Enumerable.Range(0, 1000).Select(_ => r.Range(int.MinValue, int.MaxValue)).ToList();

        Assert.All(values, v => Assert.NotEqual(int.MaxValue, v));
        Assert.Contains(values, v => v < 0);
        Assert.Contains(values, v => v > 0);
    }

    [Fact]
    public void Value_IsInTheHalfOpenUnitInterval_AndFloatRangeScalesIt()
    {
        var r = new GameRandom(11);
        var values = Enumerable.Range(0, 20000).Select(_ => r.Value()).ToList();

        Assert.All(values, v => Assert.InRange(v, 0f, 0.99999994f));
        Assert.InRange(values.Average(), 0.49, 0.51);
        Assert.All(Enumerable.Range(0, 1000).Select(_ => r.Range(-2f, 3f)), v => Assert.InRange(v, -2f, 3f));
    }

    [Fact]
    public void EmptyOrReversedRange_GivesLower()
    {
        Assert.Equal(3, new GameRandom().Range(3, 3));
        Assert.Equal(3, new GameRandom().Range(3, -5));
    }
}
