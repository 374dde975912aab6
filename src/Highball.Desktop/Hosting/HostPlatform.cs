using Highball.Content.Levels;
using Highball.Desktop.Cli;
using Highball.Engine.Input;

namespace Highball.Desktop.Hosting;

/// <summary>
/// What a host adds to the run that <see cref="HostLoop"/> plays: its renderer and window, the edges of each frame,
/// its tools and its parts of the report. Each hook does nothing unless overridden, which is all a host without a
/// window needs of most of them. Disposing frees what the host opened, last, after the session.
/// </summary>
public abstract class HostPlatform : IDisposable
{
    /// <summary>Opens what the run needs before its session (a display, a window); false once why it could not is written.</summary>
    public virtual bool Open(HostOptions options, TextWriter error) => true;

    /// <summary>The session the run plays, drawn by this host's renderer.</summary>
    public abstract GameSession OpenSession(HostOptions options, LevelCatalog catalog, TextWriter error);

    /// <summary>The device's input for the game once the session is open, or null where there is none.</summary>
    public virtual IInputSource? Device => null;

    /// <summary>Called once the run's input and clock are set, before its first frame.</summary>
    public virtual void Start(HostLoop run)
    {
    }

    /// <summary>Whether the run goes on to another frame, a stop signal aside.</summary>
    public abstract bool KeepsRunning(HostLoop run);

    /// <summary>Before a frame: false when this pass of the loop was spent otherwise (a paused window's menu) and the game did not step.</summary>
    public virtual bool BeginFrame(HostLoop run) => true;

    /// <summary>After the game stepped; <paramref name="last"/> when the run ends with this frame.</summary>
    public virtual void AfterFrame(HostLoop run, bool last)
    {
    }

    /// <summary>After the last frame, when the run ended normally.</summary>
    public virtual void AfterLoop(HostLoop run)
    {
    }

    /// <summary>The run's report; <paramref name="cutOff"/> when the run was cut off outside the loop and only what is kept can be asked.</summary>
    public virtual RunReport Report(HostLoop run, bool cutOff) => run.Session.BuildReport();

    /// <summary>Finishes the host's tools' files; false when one could not be written (why is written).</summary>
    public virtual bool FinishTools(TextWriter output, TextWriter error) => true;

    /// <summary>The run's exit code once the host has judged how it ended.</summary>
    public virtual int CheckEnd(HostLoop run, int exitCode, TextWriter error) => exitCode;

    /// <summary>The line printed at the end of the run.</summary>
    public abstract string Summary(RunReport report);

    /// <summary>Queues the host's own outputs with the run's.</summary>
    public virtual void QueueOutputs(HostLoop run, RunOutputs outputs, bool cutOff)
    {
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
