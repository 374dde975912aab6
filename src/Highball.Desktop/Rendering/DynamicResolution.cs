namespace Highball.Desktop.Rendering;

/// <summary>
/// The size, as a fraction of each side, a camera's image is drawn at before the last pass brings it to its
/// viewport. On the software rasteriser a travelling view pays for every pixel of the room, the glass and the glow
/// in every frame, and a smaller image cuts that by the square of the step; a view at rest is always drawn full
/// size, since its cached images are full size and cost little. Only frames that drew a travelling view are
/// measured: the step goes down when the median of the last <see cref="Window"/> of them passes <see cref="BudgetMs"/>
/// (a frame held up by something else does not count), and back up only when that median, grown by the pixels the
/// larger step adds, has stayed well inside the budget for <see cref="QuickFrames"/> travelling frames in a row, so
/// the size does not flicker between steps and a short quick travel (a view without the glass) does not bring back
/// a size the next travel cannot keep up with. No GPU calls:
/// the renderer reports each frame and asks for the scale.
/// </summary>
public sealed class DynamicResolution(DynamicResolutionMode mode)
{
    /// <summary>The steps, full size first. Each costs about half the pixels of the one before it.</summary>
    public static IReadOnlyList<float> Steps { get; } = [1f, 0.75f, 0.6f];

    /// <summary>Wall-clock milliseconds of a travelling frame (the median of a window) above which the image steps down.</summary>
    public const double BudgetMs = 20.0;

    /// <summary>Travelling frames measured at one step before it may change, and how many the median is taken of.</summary>
    public const int Window = 3;

    /// <summary>Travelling frames in a row that must each find the larger step affordable before it comes back.</summary>
    public const int QuickFrames = 60;

    // A frame this long is a stall (a level loading, the window paused), not what drawing costs.
    private const double StallMs = 250.0;

    // The larger step comes back only if the frames would then take at most this share of the budget.
    private const double Headroom = 0.85;

    // The travelling frames measured at the current step, the last Window of them, oldest overwritten first.
    private readonly double[] _samples = new double[Window];
    private readonly double[] _sorted = new double[Window];
    private int _count;
    private int _next;
    private int _step;
    private int _quick;

    public DynamicResolutionMode Mode { get; set; } = mode;

    /// <summary>The step travelling views are drawn at (an index into <see cref="Steps"/>).</summary>
    public int Step => Mode switch
    {
        DynamicResolutionMode.Off => 0,
        DynamicResolutionMode.Force => 1,
        _ => _step,
    };

    /// <summary>The mode the switch <c>HIGHBALL_DYNAMIC_RESOLUTION</c> names: "0" off, "force", anything else automatic.</summary>
    public static DynamicResolutionMode ModeFrom(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "0" or "off" => DynamicResolutionMode.Off,
        "force" => DynamicResolutionMode.Force,
        _ => DynamicResolutionMode.Auto,
    };

    /// <summary>The fraction of each side to draw a view at: 1 unless it travelled since the last frame.</summary>
    public float Scale(bool viewMoved) => viewMoved ? Steps[Step] : 1f;

    /// <summary>
    /// The frame before took <paramref name="frameMs"/> wall-clock milliseconds, start to start;
    /// <paramref name="travelled"/>: whether it drew a travelling view (at <see cref="Step"/>).
    /// </summary>
    public void Observe(double frameMs, bool travelled)
    {
        if (Mode != DynamicResolutionMode.Auto || !travelled || !(frameMs >= 0.0) || frameMs > StallMs) return;
        _samples[_next] = frameMs;
        _next = (_next + 1) % Window;
        if (++_count < Window) return;
        Array.Copy(_samples, _sorted, Window);
        Array.Sort(_sorted);
        double median = _sorted[Window / 2];
        int step = _step;
        bool affordable = _step > 0 && median * Area(_step - 1) / Area(_step) < BudgetMs * Headroom;
        _quick = affordable ? _quick + 1 : 0;
        if (median > BudgetMs && _step < Steps.Count - 1) _step++;
        else if (_quick >= QuickFrames) _step--;
        // Frames drawn at the step before say nothing of the new one.
        if (_step != step)
        {
            _count = 0;
            _quick = 0;
        }
        else
        {
            _count = Window;
        }
    }

    /// <summary>Back to full size with nothing measured (a new scene).</summary>
    public void Reset()
    {
        _step = 0;
        _count = 0;
        _quick = 0;
    }

    private static double Area(int step) => Steps[step] * (double)Steps[step];
}
