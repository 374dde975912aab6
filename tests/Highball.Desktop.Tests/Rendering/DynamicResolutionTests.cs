using Highball.Desktop.Rendering;

namespace Highball.Desktop.Tests.Rendering;

public sealed class DynamicResolutionTests
{
    // The switch's value, then frames as "T40*5" (five travelling frames of 40 ms), "T40" (one) or "R40*5" (resting), and
    // the scale a travelling view is drawn at after them.
    public static TheoryData<string, string?, string, float> Runs => new()
    {
        { "a machine that keeps up never scales", null, "T12*40", 1f },
        { "late travelling frames step down", null, "T40*3", 0.75f },
        { "a window not yet full waits", null, "T40*2", 1f },
        { "most of a window late is late", null, "T12 T40*2", 0.75f },
        { "two late frames in a row after a quick stretch", null, "T12*11 T40*2", 0.75f },
        { "still late, the next step", null, "T40*6", 0.6f },
        { "the smallest step is the floor", null, "T40*40", 0.6f },
        { "resting frames are not measured, however slow", null, "R40*50", 1f },
        { "one frame held up in each window", null, "T12*2 T60 T12*2 T60 T12*2 T60", 1f },
        { "stalls (a level loading, a pause) are not measured", null, "T1000*10", 1f },
        { "just inside the budget once smaller: stays smaller", null, "T40*3 T15*30", 0.75f },
        { "quick once smaller for long: back to full size", null, "T40*3 T8*62", 1f },
        { "a short quick travel keeps the smaller size", null, "T40*3 T8*30", 0.75f },
        { "two slower frames among the quick ones start the count again", null, "T40*3 T8*40 T15*2 T8*40", 0.75f },
        { "quick at the smallest step: one step back at a time", null, "T40*6 T5*62", 0.75f },
        { "a rest keeps the step for the next travel", null, "T40*3 R5*100", 0.75f },
        { "switched off", "0", "T40*20", 1f },
        { "forced, however quick", "force", "T5*20", 0.75f },
        { "an unknown value is automatic", "yes", "T40*3", 0.75f },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheScaleOfATravellingView_FollowsItsMeasuredFrames_AndARestingViewIsFullSize(string why, string? value, string frames, float travelling)
    {
        var resolution = new DynamicResolution(DynamicResolution.ModeFrom(value));
        foreach (var run in frames.Split(' '))
        {
            var parts = run[1..].Split('*');
            int count = parts.Length > 1 ? int.Parse(parts[1]) : 1;
            for (int i = 0; i < count; i++) resolution.Observe(double.Parse(parts[0]), travelled: run[0] == 'T');
        }

        Assert.True(travelling == resolution.Scale(viewMoved: true), $"{why}: travelling at {resolution.Scale(viewMoved: true)}");
        Assert.Equal(1f, resolution.Scale(viewMoved: false));
    }

    [Fact]
    public void ANewScene_StartsAgainAtFullSize_WithNothingMeasured()
    {
        var resolution = new DynamicResolution(DynamicResolutionMode.Auto);
        // One step down, and one frame of the next window measured.
        for (int i = 0; i < 4; i++) resolution.Observe(40, travelled: true);
        resolution.Reset();
        // With the frame measured before, these would fill a window.
        for (int i = 0; i < 2; i++) resolution.Observe(40, travelled: true);
        Assert.Equal(1f, resolution.Scale(viewMoved: true));
    }
}
