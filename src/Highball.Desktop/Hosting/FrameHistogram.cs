using System.Numerics;

namespace Highball.Desktop.Hosting;

/// <summary>
/// Durations in a fixed number of bins, so a run of any length keeps the same few kilobytes: whole microseconds up to
/// 2.048 ms, then 1,024 bins per doubling (each within 0.1 % of the values in it) up to 2.1 s, and one bin above.
/// Percentiles are nearest-rank over the bins, reading a bin's lower edge and never leaving the exact minimum and
/// maximum; count, sum, minimum and maximum are exact.
/// </summary>
internal sealed class FrameHistogram
{
    private const int LinearBins = 2048;
    private const int BinsPerDoubling = 1024;
    private const int Doublings = 10;
    private const int OverflowBin = LinearBins + Doublings * BinsPerDoubling;

    private readonly int[] _counts = new int[OverflowBin + 1];

    public long Count { get; private set; }

    /// <summary>Sum of the values in ms, exact (not binned).</summary>
    public double Sum { get; private set; }

    public double Max { get; private set; }

    public double Min { get; private set; }

    public void Add(double milliseconds)
    {
        if (!double.IsFinite(milliseconds) || milliseconds < 0) milliseconds = 0;
        Max = Count == 0 ? milliseconds : Math.Max(Max, milliseconds);
        Min = Count == 0 ? milliseconds : Math.Min(Min, milliseconds);
        Count++;
        Sum += milliseconds;
        _counts[Bin(milliseconds)]++;
    }

    /// <summary>The nearest-rank percentile <paramref name="p"/> (0–100) in ms; 0 when empty.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * Count), 1, Count);
        long seen = 0;
        for (int bin = 0; bin < _counts.Length; bin++)
        {
            seen += _counts[bin];
            if (seen >= rank) return bin == OverflowBin ? Max : Math.Clamp(LowerEdgeMicroseconds(bin) / 1000.0, Min, Max);
        }

        return Max;
    }

    private static int Bin(double milliseconds)
    {
        double us = Math.Round(milliseconds * 1000.0);
        if (us < LinearBins) return (int)us;
        if (us >= LinearBins << Doublings) return OverflowBin;
        long v = (long)us;
        int exponent = 63 - BitOperations.LeadingZeroCount((ulong)v);   // 11 and up
        int shift = exponent - 10;
        return LinearBins + (exponent - 11) * BinsPerDoubling + (int)(v >> shift) - BinsPerDoubling;
    }

    private static long LowerEdgeMicroseconds(int bin)
    {
        if (bin < LinearBins) return bin;
        int doubling = (bin - LinearBins) / BinsPerDoubling;
        int within = (bin - LinearBins) % BinsPerDoubling;
        return (long)(BinsPerDoubling + within) << (doubling + 1);
    }
}
