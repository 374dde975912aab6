using System.Text.Json;

namespace Highball.Bench;

/// <summary>
/// Runs the benchmarks and prints a table (name, value, baseline, ratio, target, pass), also written as JSON.
/// Every value is compared against a baseline measured in the same run, never against a fixed time.
/// </summary>
public static class BenchRunner
{
    public static int Run(string[] args)
    {
        if (OptionValue(args, "--first-frame") is { } level) return StartupMemoryBench.FirstFrame(int.Parse(level, System.Globalization.CultureInfo.InvariantCulture));
        if (args.Contains("--fingerprint"))
        {
            StateFingerprint.PrintAll();
            return 0;
        }

        bool quick = args.Contains("--quick");
        string json = OptionValue(args, "--json") ?? Path.Combine(Environment.CurrentDirectory, "bench-results.json");
        // --only NAME runs the suites whose class name contains NAME (e.g. --only Rendered).
        string? only = OptionValue(args, "--only");
        var results = new List<BenchResult>();
        foreach (var suite in Suites.All)
        {
            if (only is not null && !(suite.Method.DeclaringType?.Name ?? "").Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            results.AddRange(suite(quick));
        }

        Print(results);
        File.WriteAllText(json, JsonSerializer.Serialize(results.Select(r => new
        {
            r.Name,
            r.Value,
            r.Baseline,
            r.Unit,
            r.Ratio,
            Target = r.TargetRatio,
            r.Limit,
            r.Pass,
            r.Note,
        }), new JsonSerializerOptions { WriteIndented = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals }));
        Console.WriteLine($"written {json}");
        return 0;
    }

    private static void Print(List<BenchResult> results)
    {
        Console.WriteLine($"{"name",-44} {"value",14} {"baseline",14} {"ratio",9} {"target",8} pass");
        foreach (var r in results)
        {
            Console.WriteLine($"{r.Name,-44} {Format(r.Value, r.Unit),14} {Format(r.Baseline, r.Unit),14} {r.Ratio,9:0.00} {Target(r),8} {(r.Pass ? "yes" : "NO")}");
        }
    }

    /// <summary>The ratio target, or the absolute ceiling when the row has one and no ratio target.</summary>
    private static string Target(BenchResult r)
    {
        if (double.IsFinite(r.Limit) && !double.IsFinite(r.TargetRatio)) return "≤" + Format(r.Limit, r.Unit).Replace(".000 ", " ");
        return double.IsFinite(r.TargetRatio) ? "≤" + r.TargetRatio.ToString("0.##") : "-";
    }

    private static string Format(double v, string unit) => unit switch
    {
        "s" when v >= 0.1 => $"{v:0.000} s",
        "s" when v >= 1e-3 => $"{v * 1e3:0.000} ms",
        "s" => $"{v * 1e6:0.00} µs",
        "bytes" => $"{v / 1e6:0.0} MB",
        _ => $"{v:0.###} {unit}",
    };

    private static string? OptionValue(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
