namespace Highball.Desktop.Hosting;

/// <summary>
/// The files a run writes at its end (report, recording, screenshot, ...), written together by
/// <see cref="WriteAll"/>: each is attempted whatever became of the others, and each failure is one line naming the
/// option and the file.
/// </summary>
public sealed class RunOutputs
{
    private readonly List<(string Option, string Path, Func<byte[]> Contents, string? Done)> _pending = [];

    /// <summary>
    /// Queues <paramref name="contents"/> (made when written, so a failure to make them fails this output alone) for
    /// <paramref name="path"/>; <paramref name="done"/> is printed once it is written.
    /// </summary>
    public void Add(string option, string path, Func<byte[]> contents, string? done = null) => _pending.Add((option, path, contents, done));

    /// <summary>Writes every queued output; false when any failed (each failure already written to <paramref name="error"/>).</summary>
    public bool WriteAll(TextWriter output, TextWriter error)
    {
        bool ok = true;
        foreach (var (option, path, contents, done) in _pending)
        {
            try
            {
                SafeFile.Write(path, contents());
                if (done is not null) output.WriteLine(done);
            }
            catch (Exception ex)
            {
                // Whatever went wrong with one output, the others are still written.
                error.WriteLine($"error: {option} {path}: could not be written: {OneLine(ex.Message)}");
                ok = false;
            }
        }

        _pending.Clear();
        return ok;
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ").Trim();
}
