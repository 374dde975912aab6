namespace Highball.Desktop.Hosting;

/// <summary>
/// Wall-clock cost of each frame (update and render, and the render part alone when the renderer measures it),
/// the texture and mesh uploads it made, the time the runtime spent compiling methods on the frame's thread and the
/// garbage collections that ran during it.
/// </summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = [];
    private readonly List<double> _renderMs = [];
    private readonly List<int> _uploads = [];
    private readonly List<double> _compileMs = [];
    private readonly List<int> _collections = [];
    private readonly List<double> _wallMs = [];
    private readonly List<string> _wallStages = [];
    private readonly List<int> _wallFrames = [];
    private readonly List<bool> _wallLoading = [];

    public int Frames => _frameMs.Count;

    public int UploadsPerFrameMax { get; private set; }

    public void Record(double milliseconds, int uploads, double renderMilliseconds = 0, double compileMilliseconds = 0, int collections = 0)
    {
        _frameMs.Add(milliseconds);
        _renderMs.Add(Math.Clamp(renderMilliseconds, 0, milliseconds));
        _uploads.Add(uploads);
        _compileMs.Add(compileMilliseconds);
        _collections.Add(collections);
        UploadsPerFrameMax = Math.Max(UploadsPerFrameMax, uploads);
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
        _wallStages.Add(stage);
        _wallFrames.Add(Frames);
        _wallLoading.Add(loadingLevel);
    }

    /// <summary>Each run of loading frames (see <see cref="RecordWall"/>), in order, with the stage it opened.</summary>
    public IReadOnlyList<LevelLoad> LevelLoads()
    {
        var loads = new List<LevelLoad>();
        for (int i = 0; i < _wallMs.Count; i++)
        {
            if (!_wallLoading[i]) continue;
            int start = i;
            while (i + 1 < _wallMs.Count && _wallLoading[i + 1] && _wallStages[i + 1] == _wallStages[start]) i++;
            var ms = _wallMs.GetRange(start, i - start + 1);
            loads.Add(new LevelLoad(_wallStages[start], ms.Count, Math.Round(ms.Sum(), 3), Math.Round(ms.Max(), 3)));
        }

        return loads;
    }

    /// <summary>
    /// The <paramref name="count"/> longest whole frames, longest first, each with the parts of its frame: where a
    /// spike's time went.
    /// </summary>
    public IReadOnlyList<SlowFrame> SlowestFrames(int count)
    {
        return Enumerable.Range(0, _wallMs.Count)
            .OrderByDescending(i => _wallMs[i]).ThenBy(i => i)
            .Take(Math.Max(count, 0))
            .Select(i =>
            {
                int f = _wallFrames[i] - 1;
                bool known = f >= 0 && f < _frameMs.Count;
                return new SlowFrame(_wallFrames[i], _wallStages[i], Math.Round(_wallMs[i], 3),
                    known ? Math.Round(_frameMs[f] - _renderMs[f], 3) : 0, known ? Math.Round(_renderMs[f], 3) : 0,
                    known ? _uploads[f] : 0, known ? Math.Round(_compileMs[f], 3) : 0, known ? _collections[f] : 0);
            })
            .ToList();
    }

    public int WallFrames => _wallMs.Count;

    /// <summary>The same percentile of whole frames (<see cref="RecordWall"/>).</summary>
    public double WallPercentile(double p) => Percentile(_wallMs, p);

    public double WallMax => _wallMs.Count == 0 ? 0 : _wallMs.Max();

    /// <summary>Whole frames grouped by stage, in the order the stages first showed (loading frames left out).</summary>
    public IReadOnlyList<StageFrames> Stages()
    {
        var order = new List<string>();
        var byStage = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        for (int i = 0; i < _wallMs.Count; i++)
        {
            if (_wallLoading[i]) continue;
            if (!byStage.TryGetValue(_wallStages[i], out var list))
            {
                byStage[_wallStages[i]] = list = [];
                order.Add(_wallStages[i]);
            }

            list.Add(_wallMs[i]);
        }

        return order.Select(s => byStage[s]).Zip(order, (ms, s) =>
            new StageFrames(s, ms.Count, ms.Sum() > 0 ? Math.Round(1000.0 * ms.Count / ms.Sum(), 2) : 0, Math.Round(Percentile(ms, 99), 3))).ToList();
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
