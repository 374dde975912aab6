namespace Highball.Desktop.Hosting;

/// <summary>Wall-clock cost of each frame (update and render) and the texture and mesh uploads it made.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = [];

    public int Frames => _frameMs.Count;

    public int UploadsPerFrameMax { get; private set; }

    public void Record(double milliseconds, int uploads)
    {
        _frameMs.Add(milliseconds);
        UploadsPerFrameMax = Math.Max(UploadsPerFrameMax, uploads);
    }

    /// <summary>The nearest-rank percentile <paramref name="p"/> (0–100) of frame times in ms; 0 without frames.</summary>
    public double Percentile(double p)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.Order().ToArray();
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public double Max => _frameMs.Count == 0 ? 0 : _frameMs.Max();
}
