namespace Highball.Content.Autoplay;

/// <summary>
/// A named sequence of raw frame times in seconds, as a host would pass them: steady rates, or an irregular
/// run with jitter and spikes (a stall of a quarter second, a hitch, a burst of tiny frames). Deterministic.
/// </summary>
public sealed class FrameTimeProfile
{
    private static readonly float[] IrregularPattern =
    [
        1 / 60f, 1 / 58f, 1 / 75f, 1 / 60f, 1 / 40f, 1 / 144f, 1 / 60f, 0.25f, 1 / 60f, 1 / 90f,
        0.0005f, 0.0005f, 1 / 30f, 1 / 60f, 1 / 50f, 0.08f, 1 / 120f, 1 / 60f, 1 / 65f, 1 / 55f,
    ];

    private readonly Func<int, float> _at;

    private FrameTimeProfile(string name, Func<int, float> at)
    {
        Name = name;
        _at = at;
    }

    public string Name { get; }

    public static FrameTimeProfile Hz60 { get; } = Steady(60);

    public static FrameTimeProfile Hz30 { get; } = Steady(30);

    public static FrameTimeProfile Hz144 { get; } = Steady(144);

    /// <summary>Around 60 Hz with jitter, a 0.25 s stall and a 0.08 s hitch every 20 frames, and near-zero frames.</summary>
    public static FrameTimeProfile Irregular { get; } = new("irregular", i => IrregularPattern[i % IrregularPattern.Length]);

    public static IReadOnlyList<FrameTimeProfile> All { get; } = [Hz60, Hz30, Hz144, Irregular];

    public static FrameTimeProfile Steady(int hertz) => new($"{hertz} Hz", _ => 1f / hertz);

    public static FrameTimeProfile ByName(string name) =>
        All.FirstOrDefault(p => p.Name == name) ?? throw new ArgumentException($"No frame time profile is called '{name}'.", nameof(name));

    /// <summary>The raw frame time of frame <paramref name="index"/> (0-based), in seconds.</summary>
    public float At(int index) => _at(index);

    public override string ToString() => Name;
}
