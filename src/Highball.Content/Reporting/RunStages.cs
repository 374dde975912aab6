namespace Highball.Content.Reporting;

/// <summary>
/// The stage of a run in words, from the director's mode and step: what a tester sees on screen, so reports and
/// plots read "cleaning" rather than a step number. Several steps make one stage (a wait and the work after it).
/// </summary>
public static class RunStages
{
    // Per mode, the first step of each stage; a step belongs to the last stage that starts at or before it.
    private static readonly (int From, string Name)[] Decorating =
        [(0, "start"), (1, "paint"), (3, "cleaning"), (5, "sink"), (8, "glitter"), (9, "stickers"), (10, "glide"), (14, "pour"), (21, "end")];

    private static readonly (int From, string Name)[] AutoSpray =
        [(0, "start"), (1, "spray"), (3, "cleaning"), (5, "spin"), (6, "collapse")];

    private static readonly (int From, string Name)[] Failure =
        [(0, "start"), (1, "paint"), (3, "cleaning"), (5, "sink"), (8, "stickers"), (10, "glide"), (15, "pour"), (20, "end")];

    /// <summary>
    /// The stage of step <paramref name="steps"/> in mode <paramref name="mode"/>; "step N" for a mode it does not
    /// know. A one-bottle run has no glitter and no pour: its steps 8 and 14 pass in a frame, counted with the
    /// stickers and the end.
    /// </summary>
    public static string Name(int mode, int steps, bool oneBottle = false)
    {
        if (oneBottle && mode == 0 && steps is 8 or 14) steps = steps == 8 ? 9 : 21;
        var table = mode switch { 0 => Decorating, 1 => AutoSpray, 2 => Failure, _ => null };
        if (table is null || steps < 0) return $"step {steps}";
        string name = table[0].Name;
        foreach (var (from, stage) in table)
        {
            if (steps >= from) name = stage;
        }

        return name;
    }
}
