namespace Highball.Desktop.Diagnostics;

/// <summary>
/// A file the run writes as it goes: opened as a temporary file beside its final path and moved into place when
/// complete, so an interrupted run never leaves half a file under the name a tester asked for. A file written in one
/// go goes through <see cref="Hosting.SafeFile"/> instead.
/// </summary>
public static class OutputFile
{
    public static string TempFor(string path) => $"{path}.{Environment.ProcessId}.tmp";

    /// <summary>Moves the finished temporary file over <paramref name="path"/>.</summary>
    public static void Commit(string path) => File.Move(TempFor(path), path, overwrite: true);

}
