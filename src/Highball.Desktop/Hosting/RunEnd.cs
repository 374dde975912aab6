using Highball.Desktop.Cli;

namespace Highball.Desktop.Hosting;

/// <summary>
/// The end of a run, shared by both hosts, whether it ran out, was stopped by a signal or lost its display: the
/// report and the recording (and whatever the host queued before, such as the screenshot) written together, each
/// whatever became of the others, and the exit code.
/// </summary>
public static class RunEnd
{
    /// <summary>
    /// Writes the outputs and returns the exit code: a failed output gives 2 (a message per failure was printed);
    /// else an interruption gives its code (<paramref name="interruptedCode"/>); else the run's own code, after the
    /// replay check (<paramref name="exitCode"/>: 0, 1, 3 or 4).
    /// </summary>
    public static int Finish(HostOptions options, RunInput input, RunReport report, RunOutputs outputs, TextWriter output, TextWriter error,
        int exitCode, int? interruptedCode = null)
    {
        int code = input.Finish(output, error, exitCode, outputs);
        if (options.ReportPath is { } path) outputs.Add("--report", path, () => System.Text.Encoding.UTF8.GetBytes(report.ToJson()));
        if (report.Interrupted is { } why)
        {
            error.WriteLine($"The run was interrupted ({why}) after {report.Frames} frames.");
            code = interruptedCode ?? code;
        }

        return outputs.WriteAll(output, error) ? code : ExitCodes.Usage;
    }
}
