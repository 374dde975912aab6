using System.Runtime.InteropServices;

namespace Highball.Desktop.Hosting;

/// <summary>
/// What happens when the X connection breaks under a running window (the server quits or is killed): the X library
/// calls its fatal-error handler, which must not return, from inside whatever window call noticed. The default one
/// exits at once, losing the run; this one saves what ran (<see cref="Watch"/>) and then exits with its code.
/// The handler is the X library's, one per process, so the watch is too.
/// </summary>
public static unsafe partial class DisplayLoss
{
    private static Func<int>? _save;

    /// <summary>
    /// From now until disposed, a lost display calls <paramref name="saveWhatRan"/> (which writes the run's outputs
    /// and returns the exit code) and ends the process with that code.
    /// </summary>
    public static IDisposable Watch(Func<int> saveWhatRan)
    {
        _save = saveWhatRan;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                XSetIOErrorHandler(&OnConnectionLost);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No X library, no X connection to lose.
            }
        }

        return new Unwatch();
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(nint display)
    {
        int code = Cli.ExitCodes.Usage;
        try
        {
            code = Interlocked.Exchange(ref _save, null)?.Invoke() ?? code;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: the display was lost and the run could not be saved: {e.Message}");
        }

        // Not returning: the X library would exit with its own code, and unwinding through its frames is not allowed.
        Environment.Exit(code);
        return 0;
    }

    private sealed class Unwatch : IDisposable
    {
        public void Dispose()
        {
            if (Interlocked.Exchange(ref _save, null) is not null && OperatingSystem.IsLinux()) XSetIOErrorHandler(null);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged<nint, int> handler);
}
