using Highball.Desktop.Rendering;
using static Highball.Desktop.Rendering.SurfaceImageDecision;

namespace Highball.Desktop.Tests.Rendering;

public sealed class SurfaceImageTrackerTests
{
    private static readonly object Glass = new(), Jar = new();

    // One frame: whether the room holds and its generation, then each draw as (owner, state); the decisions in order.
    private static SurfaceImageDecision[] Frame(SurfaceImageTracker<int> t, bool holds, int generation, params (object Owner, int State)[] draws)
    {
        t.BeginFrame(holds, generation);
        var decisions = draws.Select(d => t.Observe((d.Owner, 0), d.State)).ToArray();
        t.EndFrame();
        return decisions;
    }

    // Frame by frame, one glass: (room holds, room generation, glass state) and what the tracker must decide.
    public static TheoryData<string, (bool Holds, int Generation, int State)[], SurfaceImageDecision[]> Runs => new()
    {
        {
            "a resting glass gets images once it has settled, then reuses them",
            [(true, 1, 0), (true, 1, 0), (true, 1, 0), (true, 1, 0), (true, 1, 0)],
            [None, None, Draw, Reuse, Reuse]
        },
        {
            "a stroke on the glass drops its images until it has settled again",
            [(true, 1, 0), (true, 1, 0), (true, 1, 0), (true, 1, 5), (true, 1, 5), (true, 1, 5), (true, 1, 5)],
            [None, None, Draw, None, None, Draw, Reuse]
        },
        {
            "a redrawn room needs new images, drawn over its new depth",
            [(true, 1, 0), (true, 1, 0), (true, 1, 0), (true, 2, 0), (true, 2, 0)],
            [None, None, Draw, Draw, Reuse]
        },
        {
            // The glass stays settled while the camera moves, and its images are drawn as the camera rests again,
            // even over a room that kept its generation.
            "a frame without the room uses no images and forgets the ones drawn",
            [(true, 1, 0), (true, 1, 0), (true, 1, 0), (false, 1, 0), (false, 1, 0), (true, 1, 0), (true, 1, 0)],
            [None, None, Draw, None, None, Draw, Reuse]
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Decisions_FollowTheGlassAndTheRoom(string because, (bool Holds, int Generation, int State)[] frames, SurfaceImageDecision[] expected)
    {
        var t = new SurfaceImageTracker<int>(settleFrames: 2);
        var got = frames.Select(f => Frame(t, f.Holds, f.Generation, (Glass, f.State))[0]).ToArray();
        Assert.True(expected.SequenceEqual(got), $"{because}: expected {string.Join(",", expected)}, got {string.Join(",", got)}");
    }

    [Fact]
    public void ADrawMissingForAFrame_IsForgotten_AndSettlesAfresh_WhileAnotherKeepsItsImages()
    {
        var t = new SurfaceImageTracker<int>(settleFrames: 2);
        for (int f = 0; f < 3; f++) Frame(t, true, 1, (Glass, 0), (Jar, 0));

        t.BeginFrame(true, 1);
        Assert.Equal(Reuse, t.Observe((Jar, 0), 0));
        Assert.Equal([(Glass, 0)], t.EndFrame());

        Assert.Equal([None, Reuse], Frame(t, true, 1, (Glass, 0), (Jar, 0)));
        Assert.Equal([None, Reuse], Frame(t, true, 1, (Glass, 0), (Jar, 0)));
        Assert.Equal([Draw, Reuse], Frame(t, true, 1, (Glass, 0), (Jar, 0)));
        Assert.Equal(3, t.Draws);
    }

    [Fact]
    public void AFrameThatMayNotDraw_PutsTheDrawingOff_ButKeepsImagesThatHold()
    {
        var t = new SurfaceImageTracker<int>(settleFrames: 2);
        Frame(t, true, 1, (Glass, 0));
        Frame(t, true, 1, (Glass, 0));
        t.BeginFrame(true, 1, mayDraw: false);
        Assert.Equal(None, t.Observe((Glass, 0), 0));
        t.EndFrame();
        Assert.Equal([Draw], Frame(t, true, 1, (Glass, 0)));
        t.BeginFrame(true, 1, mayDraw: false);
        Assert.Equal(Reuse, t.Observe((Glass, 0), 0));
    }

    [Fact]
    public void BadUse_IsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new SurfaceImageTracker<int>(settleFrames: 0));
        var t = new SurfaceImageTracker<int>();
        t.BeginFrame(true, 1);
        t.Observe((Glass, 0), 0);
        Assert.Throws<InvalidOperationException>(() => t.Observe((Glass, 0), 0));
        Assert.Throws<ArgumentNullException>(() => t.Observe((null!, 0), 0));
    }
}
