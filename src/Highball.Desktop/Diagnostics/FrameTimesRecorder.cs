using System.Globalization;

namespace Highball.Desktop.Diagnostics;

/// <summary>
/// Every frame's times as the run goes: a CSV row per frame streamed to <c>--frame-times</c> (nothing kept in
/// memory but the writer's buffer) and a bounded series for the <c>--plot</c> drawn at the end.
/// </summary>
public sealed class FrameTimesRecorder : IDisposable
{
    public const string Header = "frame,stage,loading,update_ms,render_ms,frame_ms,whole_ms";
    private readonly string? _csvPath;
    private readonly string? _plotPath;
    private readonly StreamWriter? _csv;
    private readonly FrameSeries _series = new();
    private readonly string _title;

    public FrameTimesRecorder(string? csvPath, string? plotPath, string title)
    {
        _csvPath = csvPath;
        _plotPath = plotPath;
        _title = title;
        if (csvPath is null) return;
        _csv = new StreamWriter(OutputFile.TempFor(csvPath), append: false);
        _csv.WriteLine(Header);
    }

    public bool Enabled => _csvPath is not null || _plotPath is not null;

    /// <summary>
    /// One frame: <paramref name="frameMs"/> its update and render, <paramref name="renderMs"/> the render part,
    /// <paramref name="wholeMs"/> the whole frame as the window showed it (null headless, and for the first frame,
    /// which is start-up).
    /// </summary>
    public void Record(int frame, string stage, bool loading, double frameMs, double renderMs, double? wholeMs)
    {
        _csv?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frame},{Quote(stage)},{(loading ? 1 : 0)},{frameMs - renderMs:0.###},{renderMs:0.###},{frameMs:0.###},{(wholeMs is double w ? w.ToString("0.###", CultureInfo.InvariantCulture) : "")}"));
        if (_plotPath is not null) _series.Add(wholeMs ?? frameMs, frameMs, stage);
    }

    /// <summary>Completes the CSV and writes the plot; each lands under its name only when whole.</summary>
    public void Finish()
    {
        if (_csv is not null)
        {
            _csv.Dispose();
            OutputFile.Commit(_csvPath!);
        }

        if (_plotPath is not null) Hosting.SafeFile.WriteText(_plotPath, FramePlot.Svg(_series, _title));
    }

    public void Dispose() => _csv?.Dispose();

    private static string Quote(string s) => s.Contains(',') || s.Contains('"') ? $"\"{s.Replace("\"", "\"\"")}\"" : s;
}
