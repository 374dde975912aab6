/*
 * Drives SurfaceImageTracker with scripted frames and checks whether it decides, for a draw, to
 * use no images, draw them, reuse them or touch them up. A frame is BeginFrame, then Observe for
 * the draws present, then EndFrame. The tracker carries settling and drawn images from one frame
 * to the next, so each test builds its own and the order of frames matters. The two tables replay
 * a single glass; the facts cover several draws, frames barred from drawing, images carried to a
 * new room generation, and refused calls.
 */
using Highball.Desktop.Rendering;
using static Highball.Desktop.Rendering.SurfaceImageDecision;

namespace Highball.Desktop.Tests.Rendering;

public sealed class SurfaceImageTrackerTests
{
    /// <summary>
    /// Bare objects are enough, because an owner serves only to tell draws apart; the tests pair it
    /// with 0 to form the key.
    /// </summary>
    private static readonly object Glass = new(), Jar = new();

    // One frame: whether the room holds and its generation, then each draw as (owner, state); the decisions in order.
    private static SurfaceImageDecision[] Frame(SurfaceImageTracker<int> t, bool holds, int generation, params (object Owner, int State)[] draws)
    {
        t.BeginFrame(holds, generation);
        // ToArray makes the lazy query run here. Without it the Observe calls would happen only
        // when the caller read the result, after EndFrame had closed the frame.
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

    /// <summary>
    /// With two settle frames, the first sight of a state counts for nothing and two unchanged
    /// frames must follow, so states 0, 0, 0 give None, None, Draw. State 5 in the fourth frame
    /// restarts the count, and Draw returns in the sixth.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void Decisions_FollowTheGlassAndTheRoom(string because, (bool Holds, int Generation, int State)[] frames, SurfaceImageDecision[] expected)
    {
        var t = new SurfaceImageTracker<int>(settleFrames: 2);
        // One tracker serves the whole run, and ToArray plays the frames once, in order; [0] takes
        // the lone glass's decision.
        var got = frames.Select(f => Frame(t, f.Holds, f.Generation, (Glass, f.State))[0]).ToArray();
        Assert.True(expected.SequenceEqual(got), $"{because}: expected {string.Join(",", expected)}, got {string.Join(",", got)}");
    }

    // Frame by frame, one glass with images drawn in the third frame: (room holds, generation, state, whether the
    // change from the last state can be touched up) and what the tracker must decide.
    public static TheoryData<string, (bool Holds, int Generation, int State, bool Touchable)[], SurfaceImageDecision[]> Strokes => new()
    {
        {
            "strokes on a glass with images touch them up, frame after frame, and they hold once it rests",
            [(true, 1, 0, false), (true, 1, 0, false), (true, 1, 0, false), (true, 1, 5, true), (true, 1, 6, true), (true, 1, 6, true)],
            [None, None, Draw, TouchUp, TouchUp, Reuse]
        },
        {
            "a change that cannot be touched up (the glass moved) drops the images until it has settled again",
            [(true, 1, 0, false), (true, 1, 0, false), (true, 1, 0, false), (true, 1, 5, false), (true, 1, 6, false), (true, 1, 6, false), (true, 1, 6, false)],
            [None, None, Draw, None, None, None, Draw]
        },
        {
            // A stroke too wide to touch up, say: the strokes after it do not bring the images back at once.
            "a change that cannot be touched up drops the images until the glass settles, strokes or not",
            [(true, 1, 0, false), (true, 1, 0, false), (true, 1, 0, false), (true, 1, 5, false), (true, 1, 6, true), (true, 1, 7, true), (true, 1, 8, true)],
            [None, None, Draw, None, None, Draw, TouchUp]
        },
        {
            // A glass that only changes its textures need not rest before its images are worth drawing.
            "images drawn over an older room are drawn again at once, not touched up, and touched up after",
            [(true, 1, 0, false), (true, 1, 0, false), (true, 1, 0, false), (true, 2, 5, true), (true, 2, 6, true)],
            [None, None, Draw, Draw, TouchUp]
        },
        {
            "a frame without the room drops the images, drawn again at once when it holds",
            [(true, 1, 0, false), (true, 1, 0, false), (true, 1, 0, false), (false, 1, 5, true), (true, 1, 6, true), (true, 1, 7, true)],
            [None, None, Draw, None, Draw, TouchUp]
        },
        {
            // Missing: a state of -1.
            "a draw missing for a frame settles afresh, however it changed",
            [(true, 1, 0, false), (true, 1, 0, false), (true, 1, 0, false), (true, 1, -1, true), (true, 1, 5, true), (true, 1, 5, true), (true, 1, 5, true)],
            [None, None, Draw, None, None, None, Draw]
        },
    };

    /// <summary>
    /// Settling here counts frames free of an untouchable change, not only frames at rest. With
    /// states 5, 6, 7 where only the step to 5 is untouchable, 6 and 7 are the two settled frames
    /// and 7 draws. When the step to 6 is untouchable too, the count restarts there and the glass
    /// must hold 6 for two more frames.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strokes))]
    public void TouchUps_KeepImagesThatHoldUpToTheLastFrame(string because, (bool Holds, int Generation, int State, bool Touchable)[] frames, SurfaceImageDecision[] expected)
    {
        var t = new SurfaceImageTracker<int>(settleFrames: 2);
        var got = frames.Select(f =>
        {
            t.BeginFrame(f.Holds, f.Generation);
            // A negative state skips Observe, so the tracker sees a frame without this draw; None
            // only fills the slot, keeping the results aligned with the expected list.
            var d = f.State < 0 ? None : t.Observe((Glass, 0), f.State, f.Touchable);
            t.EndFrame();
            return d;
        }).ToArray();
        Assert.True(expected.SequenceEqual(got), $"{because}: expected {string.Join(",", expected)}, got {string.Join(",", got)}");
        // The tracker's own tally must agree with the decisions it handed out.
        Assert.Equal(got.Count(d => d == TouchUp), t.TouchUps);
    }

    [Fact]
    public void ADrawMissingForAFrame_IsForgotten_AndSettlesAfresh_WhileAnotherKeepsItsImages()
    {
        var t = new SurfaceImageTracker<int>(settleFrames: 2);
        // Three identical frames bring both draws to their first Draw, which makes two of the
        // three counted at the end.
        for (int f = 0; f < 3; f++) Frame(t, true, 1, (Glass, 0), (Jar, 0));

        t.BeginFrame(true, 1);
        Assert.Equal(Reuse, t.Observe((Jar, 0), 0));
        // EndFrame returns the keys dropped because no Observe named them in this frame.
        Assert.Equal([(Glass, 0)], t.EndFrame());

        // The glass starts over as if new: first sight, then two unchanged frames before its Draw.
        // The jar was observed throughout, so its images are reused all along.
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
        // A Draw would be due in this third identical frame. Barred, it yields None, yet the
        // settling still counts, so the next frame that may draw does so at once.
        t.BeginFrame(true, 1, mayDraw: false);
        Assert.Equal(None, t.Observe((Glass, 0), 0));
        t.EndFrame();
        Assert.Equal([Draw], Frame(t, true, 1, (Glass, 0)));
        // Images already drawn over generation 1 still hold, and reusing them needs no drawing, so
        // the ban changes nothing.
        t.BeginFrame(true, 1, mayDraw: false);
        Assert.Equal(Reuse, t.Observe((Glass, 0), 0));
    }

    [Fact]
    public void ImagesCarriedOntoARedrawnRoom_HoldOverIt_ButOnlyFromTheDrawingTheyWereDrawnOver()
    {
        var t = new SurfaceImageTracker<int>(settleFrames: 2);
        Frame(t, true, 1, (Glass, 0));
        Frame(t, true, 1, (Glass, 0));
        Assert.Equal([Draw], Frame(t, true, 1, (Glass, 0)));

        // Drawing is barred, so the Reuse below can only come from Rebase. The glass's images were
        // drawn over generation 1, so from: 2 fails, as does the jar, which has no images. Rebase
        // follows BeginFrame, which names the generation to carry them onto, and precedes Observe,
        // which decides.
        t.BeginFrame(true, 2, mayDraw: false);
        Assert.False(t.Rebase((Glass, 0), from: 2));
        Assert.False(t.Rebase((Jar, 0), from: 1));
        Assert.True(t.Rebase((Glass, 0), from: 1));
        Assert.Equal(Reuse, t.Observe((Glass, 0), 0));
        t.EndFrame();

        // Not carried: the room's next drawing needs the images drawn again.
        Assert.Equal([Draw], Frame(t, true, 3, (Glass, 0)));
    }

    [Fact]
    public void BadUse_IsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new SurfaceImageTracker<int>(settleFrames: 0));
        var t = new SurfaceImageTracker<int>();
        t.BeginFrame(true, 1);
        t.Observe((Glass, 0), 0);
        // A key may be observed once per frame; the second identical call throws instead of
        // counting as another settled frame.
        Assert.Throws<InvalidOperationException>(() => t.Observe((Glass, 0), 0));
        Assert.Throws<ArgumentNullException>(() => t.Observe((null!, 0), 0));
    }
}
