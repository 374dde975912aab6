using System.Numerics;
using Highball.Engine.Fluids;

namespace Highball.Engine.Tests.Fluids;

public class SpatialHashTests
{
    /// <summary>A cloud of particles in cells of 0.1 m: dense enough that cells hold several; the bounds given may leave some outside.</summary>
    private static Vector3[] Cloud(int n, float spread, int seed)
    {
        var random = new Random(seed);
        var points = new Vector3[n];
        for (int a = 0; a < n; a++) points[a] = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * spread;
        // Repeats and a shared cell: the sort must keep input order among equals.
        for (int a = 0; a < n / 10; a++) points[random.Next(n)] = points[random.Next(n)];
        return points;
    }

    private static (int[] Order, int[] SlotOf, Vector3[] Positions, int[][] Lists) Snapshot(SpatialHash hash, int n)
    {
        hash.SetRadius(0.1f);
        hash.FindNeighbours(0, n, wide: true);
        var lists = new int[n][];
        for (int s = 0; s < n; s++)
        {
            lists[s] = new int[hash.NeighbourCount(s)];
            for (int k = 0; k < lists[s].Length; k++) lists[s][k] = hash.NeighbourLists[SpatialHash.PairAt(s, k)];
        }

        return (hash.Order[..n], hash.SlotOf[..n], hash.Positions[..n], lists);
    }

    public static TheoryData<int, float, bool, int> Splits => new()
    {
        // particles, spread (m), bounds smaller than the cloud, parts
        { 3000, 1f, false, 2 },
        { 3000, 1f, false, 7 },
        { 3000, 1f, true, 64 },
        { 5, 1f, false, 16 },
        // Far more cells than the split can count per part: it uses fewer parts, with the same result.
        { 2000, 400f, false, 64 },
    };

    // The split sort must give the one-pass sort's slots, whatever the number of parts and the order they run in.
    [Theory]
    [MemberData(nameof(Splits))]
    public void SplitSort_IsTheOnePassSort(int n, float spread, bool tightBounds, int parts)
    {
        var points = Cloud(n, spread, seed: n + parts);
        var min = tightBounds ? new Vector3(0.2f * spread) : Vector3.Zero;
        var max = tightBounds ? new Vector3(0.7f * spread) : new Vector3(spread);
        var one = new SpatialHash();
        one.Build(points, min, max, 0.1f);
        var expected = Snapshot(one, n);

        var split = new SpatialHash();
        var runs = new List<int>();
        int used = split.Build(points, n, min, max, 0.1f, parts, (count, body) =>
        {
            for (int p = count - 1; p >= 0; p--)
            {
                runs.Add(p);
                body(p);
            }
        });

        Assert.InRange(used, 1, parts);
        Assert.Equal(2 * used, runs.Count);
        var actual = Snapshot(split, n);
        Assert.Equal(expected.Order, actual.Order);
        Assert.Equal(expected.SlotOf, actual.SlotOf);
        Assert.Equal(expected.Positions, actual.Positions);
        Assert.Equal(expected.Lists, actual.Lists);
    }
}
