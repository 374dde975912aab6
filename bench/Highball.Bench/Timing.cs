using System.Diagnostics;

namespace Highball.Bench;

/// <summary>Small wall-clock timing helpers: best-of-N medians, so shared, noisy machines give stable ratios.</summary>
public static class Timing
{
    /// <summary>Median seconds per call of <paramref name="action"/> over <paramref name="rounds"/> rounds of <paramref name="iterations"/> calls.</summary>
    public static double SecondsPerCall(Action action, int iterations, int rounds = 7)
    {
        // Warm-up long enough for tiered compilation to replace the first, unoptimised code (a fixed call count
        // was over in a few milliseconds for the small kernels, so their rows timed the first tier).
        var warm = Stopwatch.StartNew();
        int calls = 0;
        while (calls < Math.Max(1, iterations / 10) || warm.Elapsed.TotalSeconds < 0.3)
        {
            action();
            calls++;
        }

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
