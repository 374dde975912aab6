namespace Highball.Bench;

/// <summary>One row of the benchmark table: a measured value against a baseline measured in the same run.</summary>
public sealed record BenchResult(string Name, double Value, double Baseline, string Unit, double TargetRatio, string Note = "")
{
    public double Ratio => Baseline > 0 ? Value / Baseline : double.NaN;

    /// <summary>Passes when the ratio to the baseline is at most the target ratio.</summary>
    public bool Pass => double.IsFinite(Ratio) && Ratio <= TargetRatio;
}
