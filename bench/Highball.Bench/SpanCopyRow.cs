namespace Highball.Bench;

/// <summary>A kernel timed against a plain span copy of the bytes it touches, measured in the same run.</summary>
public static class SpanCopyRow
{
    public static BenchResult Measure(string name, int bytes, int iterations, double target, Action kernel)
    {
        var src = new byte[bytes];
        var dst = new byte[bytes];
        new Random(5).NextBytes(src);
        double baseline = Timing.SecondsPerCall(() => src.AsSpan().CopyTo(dst), iterations);
        double value = Timing.SecondsPerCall(kernel, iterations);
        return new BenchResult(name, value, baseline, "s", target,
            $"{bytes} bytes; {value * 1e6:0.00} us vs span copy {baseline * 1e6:0.00} us");
    }
}
