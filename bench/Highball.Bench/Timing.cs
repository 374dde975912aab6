using System.Diagnostics;

namespace Highball.Bench;

/// <summary>Small wall-clock timing helpers: best-of-N medians, so shared, noisy machines give stable ratios.</summary>
public static class Timing
{
    /// <summary>Median seconds per call of <paramref name="action"/> over <paramref name="rounds"/> rounds of <paramref name="iterations"/> calls.</summary>
    public static double SecondsPerCall(Action action, int iterations, int rounds = 7)
    {
        for (int i = 0; i < Math.Max(1, iterations / 10); i++) action(); // warm-up and JIT
        var samples = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) action();
            sw.Stop();
            samples[r] = sw.Elapsed.TotalSeconds / iterations;
        }

        Array.Sort(samples);
        return samples[rounds / 2];
    }
}
