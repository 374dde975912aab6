namespace Highball.Desktop.Diagnostics;

/// <summary>Finishes a headless run's frame-times file and plot, reporting a write that failed instead of throwing.</summary>
public static class HeadlessTimes
{
    public static bool Finish(FrameTimesRecorder times, TextWriter error)
    {
        try
        {
            times.Finish();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: {e.Message}");
            return false;
        }
    }
}
