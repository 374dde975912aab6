using System.Diagnostics;
using System.Text.Json;

namespace Highball.Bench;

/// <summary>
/// Runs the chosen suites and prints a table (name, value, baseline, ratio, target, pass) row by row as each is
/// measured, then writes the rows as JSON. Every value is compared against a baseline measured in the same run,
/// never against a fixed time. The exit code is 1 when a row with a target missed it.
/// </summary>
public static class BenchRunner
{
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = new BenchCommandLine().Parse(args, output, error, out int exitCode);
        if (parsed is null) return exitCode;
        if (parsed.FirstFrame is int level) return StartupMemoryBench.FirstFrame(level);
        if (parsed.Fingerprint)
        {
            StateFingerprint.PrintAll();
            return BenchCommandLine.Ok;
        }

        var options = parsed.Options!;
        // Found out now, not after ten minutes of measuring.
        if (CannotWrite(options.OutPath) is { } why)
        {
            error.WriteLine($"error: --out {options.OutPath}: {why}");
            return BenchCommandLine.Usage;
        }

        BenchOptions.Current = options;
        var results = new List<BenchResult>();
        var all = Stopwatch.StartNew();
        output.WriteLine($"{"name",-44} {"value",14} {"baseline",14} {"ratio",9} {"target",8} pass");
        foreach (var (name, suite) in Suites.All.Where(s => options.Suites.Contains(s.Name)))
        {
            BenchProgress.Start(name, error);
            var watch = Stopwatch.StartNew();
            foreach (var row in suite(options.Quick))
            {
                results.Add(row);
                output.WriteLine(Line(row));
                output.Flush();
            }

            error.WriteLine($"[{name}] done in {watch.Elapsed.TotalSeconds:0} s ({all.Elapsed.TotalMinutes:0.0} min so far)");
        }

        Write(options.OutPath, results);
        output.WriteLine($"written {options.OutPath}");
        var missed = results.Where(Missed).ToList();
        if (missed.Count == 0) return BenchCommandLine.Ok;
        output.WriteLine($"{missed.Count} row(s) missed their target: {string.Join("; ", missed.Select(r => r.Name))}");
        return BenchCommandLine.TargetMissed;
    }

    /// <summary>A row that has a target (a ratio or a ceiling) and did not meet it; rows without one only inform.</summary>
    public static bool Missed(BenchResult r) => (double.IsFinite(r.TargetRatio) || double.IsFinite(r.Limit)) && !r.Pass;

    public static string Line(BenchResult r) =>
        $"{r.Name,-44} {Format(r.Value, r.Unit),14} {Format(r.Baseline, r.Unit),14} {r.Ratio,9:0.00} {Target(r),8} {(r.Pass ? "yes" : Missed(r) ? "NO" : "-")}";

    // Into a temporary file beside the target first, so an interrupted write never leaves half a file.
    private static void Write(string path, List<BenchResult> results)
    {
        string json = JsonSerializer.Serialize(results.Select(r => new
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
        }), new JsonSerializerOptions { WriteIndented = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals });
        string temp = path + ".tmp";
        File.WriteAllText(temp, json);
        File.Move(temp, path, overwrite: true);
    }

    private static string? CannotWrite(string path)
    {
        try
        {
            if (Directory.Exists(path)) return "is a folder";
            string dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            string probe = Path.Combine(dir, $".bench-{Environment.ProcessId}.probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"cannot be written ({e.Message})";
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
}
