namespace Highball.Desktop.Diagnostics;

/// <summary>
/// Frame times of a whole run in bounded memory, for a plot: at most <see cref="Capacity"/> buckets, each the
/// longest frame of the frames it covers (a stutter must survive the thinning). When full, neighbouring buckets
/// merge and each then covers twice the frames. Stage changes are kept as (first frame, name).
/// </summary>
public sealed class FrameSeries
{
    public const int Capacity = 2048;
    private const int MaxStages = 512;
    private readonly List<(double Whole, double Cpu)> _buckets = new(Capacity);
    private readonly List<(int Frame, string Stage)> _stages = [];
    private double _pendingWhole, _pendingCpu;
    private int _pendingCount;

    /// <summary>Frames per bucket: a power of two.</summary>
    public int FramesPerBucket { get; private set; } = 1;

    public int Frames { get; private set; }

    public IReadOnlyList<(double Whole, double Cpu)> Buckets => _buckets;

    public IReadOnlyList<(int Frame, string Stage)> Stages => _stages;

    /// <summary>Adds the next frame: its whole time (shown by the window) and CPU time (update and render), in ms.</summary>
    public void Add(double wholeMs, double cpuMs, string stage)
    {
        Frames++;
        if ((_stages.Count == 0 || _stages[^1].Stage != stage) && _stages.Count < MaxStages) _stages.Add((Frames, stage));
        _pendingWhole = Math.Max(_pendingWhole, wholeMs);
        _pendingCpu = Math.Max(_pendingCpu, cpuMs);
        if (++_pendingCount < FramesPerBucket) return;
        _buckets.Add((_pendingWhole, _pendingCpu));
        _pendingWhole = _pendingCpu = 0;
        _pendingCount = 0;
        if (_buckets.Count < Capacity) return;
        for (int i = 0; i < Capacity / 2; i++)
        {
            var (a, b) = (_buckets[2 * i], _buckets[2 * i + 1]);
            _buckets[i] = (Math.Max(a.Whole, b.Whole), Math.Max(a.Cpu, b.Cpu));
        }

        _buckets.RemoveRange(Capacity / 2, Capacity / 2);
        FramesPerBucket *= 2;
    }

    /// <summary>The buckets with the frames not yet making a whole bucket as a last, shorter one.</summary>
    public IReadOnlyList<(double Whole, double Cpu)> AllBuckets() =>
        _pendingCount == 0 ? _buckets : [.. _buckets, (_pendingWhole, _pendingCpu)];
}
