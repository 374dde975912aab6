using System.Runtime.InteropServices;

namespace Highball.Desktop.Hosting;

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP into a request to stop that the host's loop reads at the next frame boundary, so
/// the run ends as if its last frame had come: its report (marked interrupted) and recording are written and the
/// process exits with 128 + the signal's number, as a shell expects of a program its signal ended. A second signal
/// while the first is pending is left to its default action, so a run stuck inside a frame can still be stopped.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile string? _name;
    private int _exitCode;

    private StopSignals()
    {
        foreach (var (signal, name, number) in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context => OnSignal(context, name, number)));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP has no counterpart off Unix; the others still stop the run.
            }
        }
    }

    private static readonly (PosixSignal Signal, string Name, int Number)[] Handled =
    [
        (PosixSignal.SIGINT, "SIGINT", 2),
        (PosixSignal.SIGTERM, "SIGTERM", 15),
        (PosixSignal.SIGHUP, "SIGHUP", 1),
    ];

    /// <summary>Starts listening; dispose to give the signals back their default actions.</summary>
    public static StopSignals Listen() => new();

    /// <summary>A signal asked the run to stop.</summary>
    public bool Requested => _name is not null;

    /// <summary>The signal that asked ("SIGINT", ...), or null.</summary>
    public string? Name => _name;

    /// <summary>128 + the signal's number (130, 143, 129); 0 while none came.</summary>
    public int ExitCode => Volatile.Read(ref _exitCode);

    private void OnSignal(PosixSignalContext context, string name, int number)
    {
        if (_name is not null) return;
        Volatile.Write(ref _exitCode, 128 + number);
        _name = name;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
