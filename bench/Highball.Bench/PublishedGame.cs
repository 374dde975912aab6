using System.Diagnostics;

namespace Highball.Bench;

/// <summary>
/// The game as it ships: published (self-contained, precompiled with the runtime; see the desktop project) from this
/// source tree into a temporary folder, once per bench process. The plain build beside the bench compiles each method on its first call, inside the frame that
/// makes it; timing frames of that build measures the compiler, not the game.
/// </summary>
public static class PublishedGame
{
    private static readonly Lazy<(string? App, string Note)> Published = new(() =>
        FindProject() is { } project ? Publish(project, "published") : (null, "the source tree was not found beside the bench"));

    private static readonly Lazy<(string? App, string Note)> PublishedBaseline = new(PublishBaseline);

    /// <summary>The published game's executable, or null with the reason.</summary>
    public static (string? App, string Note) App => Published.Value;

    /// <summary>The <c>--baseline</c> build's executable (published here when it is a source tree), or null with the reason.</summary>
    public static (string? App, string Note) Baseline => PublishedBaseline.Value;

    /// <summary>Whether <paramref name="dir"/> is the root of a Highball source tree.</summary>
    public static bool IsSourceTree(string dir) => File.Exists(Path.Combine(dir, "Highball.slnx"));

    private static (string? App, string Note) PublishBaseline()
    {
        if (BenchOptions.Current.BaselinePath is not { } dir) return (null, "no --baseline given");
        if (!IsSourceTree(dir)) return (Path.Combine(dir, "Highball"), $"baseline {dir}");
        string project = Path.Combine(dir, "src", "Highball.Desktop", "Highball.Desktop.csproj");
        var (app, note) = Publish(project, "published-baseline");
        return (app, app is null ? note : $"baseline {dir}, {note}");
    }

    private static (string? App, string Note) Publish(string project, string folder)
    {
        string output = Path.Combine(Path.GetTempPath(), $"highball-{folder}-{Environment.ProcessId}");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "-o", output })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        string app = Path.Combine(output, "Highball");
        if (p.ExitCode == 0 && File.Exists(app))
        {
            AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(output);
            return (app, "published self-contained, precompiled");
        }

        Console.Error.WriteLine($"dotnet publish failed (exit {p.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        return (null, "dotnet publish failed (see stderr)");
    }

    // bench/Highball.Bench/bin/<configuration>/<framework>/ → the repository root that holds the solution.
    private static string? FindProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!IsSourceTree(dir.FullName)) continue;
            string project = Path.Combine(dir.FullName, "src", "Highball.Desktop", "Highball.Desktop.csproj");
            return File.Exists(project) ? project : null;
        }

        return null;
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
