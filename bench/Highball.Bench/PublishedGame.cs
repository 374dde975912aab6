using System.Diagnostics;

namespace Highball.Bench;

/// <summary>
/// The game as it ships: published (self-contained, precompiled with the runtime; see the desktop project) from this
/// source tree into a temporary folder, once per bench process. The plain build beside the bench compiles each method on its first call, inside the frame that
/// makes it; timing frames of that build measures the compiler, not the game.
/// </summary>
public static class PublishedGame
{
    private static readonly Lazy<(string? App, string Note)> Published = new(Publish);

    /// <summary>The published game's executable, or null with the reason.</summary>
    public static (string? App, string Note) App => Published.Value;

    private static (string? App, string Note) Publish()
    {
        string? project = FindProject();
        if (project is null) return (null, "the source tree was not found beside the bench");
        string output = Path.Combine(Path.GetTempPath(), $"highball-published-{Environment.ProcessId}");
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
            if (!File.Exists(Path.Combine(dir.FullName, "Highball.slnx"))) continue;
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
