using System.Diagnostics;
using System.Text;

namespace Highball.Desktop.Tests.Window;

/// <summary>
/// A virtual X screen of a given size that a test drives with real X input through xdotool: started directly (so
/// the test can talk to it while the game runs), kept from resetting when a client leaves, stopped on dispose.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static string? Xvfb { get; } = Find("Xvfb");

    public static string? Xdotool { get; } = Find("xdotool");

    /// <summary>Why the tests cannot run here, or null.</summary>
    public static string? Missing =>
        ShowcaseRuns.Xvfb is null ? "xvfb-run is not installed; the window tests need a virtual X screen."
        : Xvfb is null ? "Xvfb is not installed."
        : Xdotool is null ? "xdotool is not installed; the input tests drive the window with it."
        : null;

    public static VirtualScreen Start(int width, int height)
    {
        for (int attempt = 0; ; attempt++)
        {
            int n = Random.Shared.Next(5000, 30000);
            var info = new ProcessStartInfo(Xvfb!) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) info.ArgumentList.Add(a);
            var server = Process.Start(info)!;
            server.StandardError.ReadToEndAsync();
            for (int i = 0; i < 100 && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualScreen(server, $":{n}");
            if (!server.HasExited) server.Kill();
            server.Dispose();
            if (attempt == 4) throw new InvalidOperationException("Xvfb did not start.");
        }
    }

    /// <summary>Runs xdotool with <paramref name="args"/> on this screen; returns what it printed.</summary>
    public string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo(Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display;
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill();
        return output.Result;
    }

    /// <summary>Starts the built game on this screen; its output is collected into <paramref name="log"/>.</summary>
    public Process StartGame(StringBuilder log, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display;
        info.ArgumentList.Add(ShowcaseRuns.App);
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>The first window of the game's process, waited for: its id and geometry in screen pixels.</summary>
    public (string Id, int X, int Y, int Width, int Height) WaitForWindow(Process game)
    {
        for (int i = 0; i < 600 && !game.HasExited; i++)
        {
            string id = Xdo("search", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (id.Length > 0)
            {
                var shell = Xdo("getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                    .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));
                return (id, shell["X"], shell["Y"], shell["WIDTH"], shell["HEIGHT"]);
            }

            Thread.Sleep(100);
        }

        throw new InvalidOperationException("the game's window did not appear");
    }

    /// <summary>
    /// Waits until the screen around <paramref name="x"/>, <paramref name="y"/> (screen pixels) is strongly
    /// coloured in two pictures in a row: something the game draws there has appeared and stopped moving in.
    /// </summary>
    public bool WaitForColour(int x, int y, TimeSpan timeout)
    {
        string png = Path.Combine(Path.GetTempPath(), $"highball-screen-{Environment.ProcessId}-{Display.TrimStart(':')}.png");
        var clock = Stopwatch.StartNew();
        int inARow = 0;
        try
        {
            while (clock.Elapsed < timeout)
            {
                ShowcaseRuns.Run("import", ["-display", Display, "-window", "root", png]);
                inARow = File.Exists(png) && Coloured(File.ReadAllBytes(png), x, y) ? inARow + 1 : 0;
                if (inARow == 2) return true;
                Thread.Sleep(300);
            }

            return false;
        }
        finally
        {
            File.Delete(png);
        }
    }

    private static bool Coloured(byte[] file, int cx, int cy)
    {
        var image = StbImageSharp.ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlue);
        int coloured = 0, total = 0;
        for (int y = cy - 4; y <= cy + 4; y++)
        {
            for (int x = cx - 4; x <= cx + 4; x++)
            {
                if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
                int o = (y * image.Width + x) * 3;
                int max = Math.Max(image.Data[o], Math.Max(image.Data[o + 1], image.Data[o + 2]));
                int min = Math.Min(image.Data[o], Math.Min(image.Data[o + 1], image.Data[o + 2]));
                total++;
                if (max - min > 90) coloured++;
            }
        }

        return total > 0 && coloured * 2 > total;
    }

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
