namespace Highball.Bench;

/// <summary>
/// One row of the benchmark table: a measured value against a baseline measured in the same run, ratio. A row may
/// also carry an absolute ceiling on the value (in the row's unit) for targets that are budgets on this machine.
/// </summary>
public sealed record BenchResult(string Name, double Value, double Baseline, string Unit, double TargetRatio, string Note = "",
    double Limit = double.PositiveInfinity)
{
    public double Ratio => Baseline > 0 ? Value / Baseline : double.NaN;

    /// <summary>Passes when the ratio to the baseline is at most the target ratio and the value is within its ceiling.</summary>
    public bool Pass => double.IsFinite(Ratio) && Ratio <= TargetRatio && Value <= Limit;
}
