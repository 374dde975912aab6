namespace Highball.Desktop.Hosting;

/// <summary>
/// Wall-clock cost of each frame (update and render, and the render part alone when the renderer measures it),
/// the texture and mesh uploads it made, the time the runtime spent compiling methods on the frame's thread and the
/// garbage collections that ran during it.
/// Memory stays the same however long the run: times go into fixed histograms (<see cref="FrameHistogram"/>), only
/// the <see cref="SlowFramesKept"/> longest whole frames are kept whole, and at most <see cref="StagesKept"/> stages
/// and <see cref="LevelLoadsKept"/> level loads are itemised (later ones still count in the whole run's figures).
/// </summary>
public sealed class FrameStats
{
    /// <summary>How many of the longest whole frames are kept with their parts.</summary>
    public const int SlowFramesKept = 16;

    public const int StagesKept = 256;

    public const int LevelLoadsKept = 256;

    private readonly FrameHistogram _frameMs = new();
    private readonly FrameHistogram _renderMs = new();
    private readonly FrameHistogram _updateMs = new();
    private readonly FrameHistogram _wallMs = new();
    private readonly List<(string Stage, FrameHistogram Ms)> _stages = [];
    private readonly Dictionary<string, FrameHistogram> _stageByName = new(StringComparer.Ordinal);
    private readonly List<LevelLoad> _loads = [];
    private readonly List<SlowFrame> _slowest = new(SlowFramesKept + 1);
    // The parts of the frame recorded last, for the whole frame that follows it (kept as fields: no allocation per frame).
    private double _lastUpdateMs, _lastRenderMs, _lastCompileMs;
    private int _lastUploads, _lastCollections;
    private bool _lastWallLoading;
    private string? _lastWallStage;

    public int Frames { get; private set; }

    public int UploadsPerFrameMax { get; private set; }

    public void Record(double milliseconds, int uploads, double renderMilliseconds = 0, double compileMilliseconds = 0, int collections = 0)
    {
        double render = Math.Clamp(renderMilliseconds, 0, Math.Max(milliseconds, 0));
        Frames++;
        _frameMs.Add(milliseconds);
        _renderMs.Add(render);
        _updateMs.Add(milliseconds - render);
        UploadsPerFrameMax = Math.Max(UploadsPerFrameMax, uploads);
        (_lastUpdateMs, _lastRenderMs, _lastUploads, _lastCompileMs, _lastCollections) = (milliseconds - render, render, uploads, compileMilliseconds, collections);
    }

    /// <summary>
    /// Records a whole frame as the window showed it, present and swap included (where the software renderer does
    /// much of its drawing), with the stage of the run it showed. It belongs to the frame recorded last.
    /// <paramref name="loadingLevel"/> marks a frame that loaded a level or was its first: counted in the whole
    /// run's figures and in <see cref="LevelLoads"/>, not in its stage's.
    /// </summary>
    public void RecordWall(double milliseconds, string stage, bool loadingLevel = false)
    {
        _wallMs.Add(milliseconds);
        KeepIfSlow(milliseconds, stage);
        if (loadingLevel) AddToLoad(milliseconds, stage);
        else StageHistogram(stage)?.Add(milliseconds);
        _lastWallLoading = loadingLevel;
        _lastWallStage = stage;
    }

    /// <summary>Each run of loading frames (see <see cref="RecordWall"/>), in order, with the stage it opened.</summary>
    public IReadOnlyList<LevelLoad> LevelLoads() => _loads.Select(l => l with { Milliseconds = Math.Round(l.Milliseconds, 3) }).ToList();

    /// <summary>
    /// The <paramref name="count"/> (at most <see cref="SlowFramesKept"/>) longest whole frames, longest first, each
    /// with the parts of its frame: where a spike's time went.
    /// </summary>
    public IReadOnlyList<SlowFrame> SlowestFrames(int count) => _slowest.Take(Math.Max(count, 0)).ToList();

    public int WallFrames => (int)_wallMs.Count;

    /// <summary>The same percentile of whole frames (<see cref="RecordWall"/>).</summary>
    public double WallPercentile(double p) => _wallMs.Percentile(p);

    public double WallMax => _wallMs.Max;

    /// <summary>Whole frames grouped by stage, in the order the stages first showed (loading frames left out).</summary>
    public IReadOnlyList<StageFrames> Stages() =>
        _stages.Select(s => new StageFrames(s.Stage, (int)s.Ms.Count, s.Ms.Sum > 0 ? Math.Round(1000.0 * s.Ms.Count / s.Ms.Sum, 2) : 0,
            Math.Round(s.Ms.Percentile(99), 3))).ToList();

    /// <summary>The nearest-rank percentile <paramref name="p"/> (0–100) of frame times in ms; 0 without frames.</summary>
    public double Percentile(double p) => _frameMs.Percentile(p);

    /// <summary>The same percentile of the render part of each frame.</summary>
    public double RenderPercentile(double p) => _renderMs.Percentile(p);

    /// <summary>The same percentile of the update part (frame minus render).</summary>
    public double UpdatePercentile(double p) => _updateMs.Percentile(p);

    public double Max => _frameMs.Max;

    public double RenderMax => _renderMs.Max;

    public double UpdateMax => _updateMs.Max;

    private FrameHistogram? StageHistogram(string stage)
    {
        if (_stageByName.TryGetValue(stage, out var ms)) return ms;
        if (_stages.Count >= StagesKept) return null;
        ms = new FrameHistogram();
        _stageByName[stage] = ms;
        _stages.Add((stage, ms));
        return ms;
    }

    // Consecutive loading frames of one stage are one load.
    private void AddToLoad(double milliseconds, string stage)
    {
        if (_lastWallLoading && _lastWallStage == stage && _loads.Count > 0)
        {
            var open = _loads[^1];
            _loads[^1] = open with { Frames = open.Frames + 1, Milliseconds = open.Milliseconds + milliseconds, LongestMs = Math.Max(open.LongestMs, Math.Round(milliseconds, 3)) };
        }
        else if (_loads.Count < LevelLoadsKept)
        {
            _loads.Add(new LevelLoad(stage, 1, milliseconds, Math.Round(milliseconds, 3)));
        }
    }

    // Longest first; of equal ones the earlier stays ahead (and a later equal one does not push it out).
    private void KeepIfSlow(double milliseconds, string stage)
    {
        double wall = Math.Round(milliseconds, 3);
        if (_slowest.Count == SlowFramesKept && wall <= _slowest[^1].WallMs) return;
        int at = 0;
        while (at < _slowest.Count && _slowest[at].WallMs >= wall) at++;
        _slowest.Insert(at, new SlowFrame(Frames, stage, wall, Math.Round(_lastUpdateMs, 3), Math.Round(_lastRenderMs, 3),
            _lastUploads, Math.Round(_lastCompileMs, 3), _lastCollections));
        if (_slowest.Count > SlowFramesKept) _slowest.RemoveAt(SlowFramesKept);
    }
}
