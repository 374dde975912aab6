namespace Highball.Desktop.Hosting;

/// <summary>
/// Wall-clock cost of each frame (update and render, and the render part alone when the renderer measures it)
/// and the texture and mesh uploads it made.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = [];
    private readonly List<double> _renderMs = [];

    public int Frames => _frameMs.Count;

    public int UploadsPerFrameMax { get; private set; }

    public void Record(double milliseconds, int uploads, double renderMilliseconds = 0)
    {
        _frameMs.Add(milliseconds);
        _renderMs.Add(Math.Clamp(renderMilliseconds, 0, milliseconds));
        UploadsPerFrameMax = Math.Max(UploadsPerFrameMax, uploads);
    }

    /// <summary>The nearest-rank percentile <paramref name="p"/> (0–100) of frame times in ms; 0 without frames.</summary>
    public double Percentile(double p) => Percentile(_frameMs, p);

    /// <summary>The same percentile of the render part of each frame.</summary>
    public double RenderPercentile(double p) => Percentile(_renderMs, p);

    /// <summary>The same percentile of the update part (frame minus render).</summary>
    public double UpdatePercentile(double p) => Percentile(_frameMs.Select((f, i) => f - _renderMs[i]).ToList(), p);

    public double Max => _frameMs.Count == 0 ? 0 : _frameMs.Max();

    public double RenderMax => _renderMs.Count == 0 ? 0 : _renderMs.Max();

    public double UpdateMax => _frameMs.Count == 0 ? 0 : _frameMs.Select((f, i) => f - _renderMs[i]).Max();

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
