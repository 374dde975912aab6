using Highball.Desktop.Rendering;

namespace Highball.Desktop.Tests.Rendering;

public sealed class StaticLayerPlannerTests
{
    private static readonly object Wall = new(), Table = new(), Bottle = new();

    // Settles after 2 unchanged frames; adding newly settled draws waits 3 frames after the last redraw.
    private static StaticLayerPlanner<int, int> Planner() => new(settleFrames: 2, promoteInterval: 3);

    // One frame: the view, then each draw as (owner, state); returns the decision and the members, by name.
    private static (StaticLayerDecision Decision, string Members) Frame(StaticLayerPlanner<int, int> p, int view, params (object Owner, int State)[] draws)
    {
        p.BeginFrame(view);
        foreach (var (owner, state) in draws) p.Observe((owner, 0), state);
        var decision = p.Decide();
        var members = draws.Where(d => p.IsMember((d.Owner, 0))).Select(d => Name(d.Owner));
        return (decision, string.Join(",", members));
    }

    private static string Name(object o) => o == Wall ? "wall" : o == Table ? "table" : "bottle";

    [Fact]
    public void RestingDraws_AreDrawnIntoTheLayerOnce_ThenReused_WhileAMovingOneStaysOut()
    {
        var p = Planner();
        var log = new List<(StaticLayerDecision, string)>();
        for (int f = 0; f < 6; f++) log.Add(Frame(p, 1, (Wall, 0), (Bottle, f)));

        Assert.Equal(
        [
            (StaticLayerDecision.None, ""), (StaticLayerDecision.None, ""),
            (StaticLayerDecision.Redraw, "wall"), (StaticLayerDecision.Reuse, "wall"),
            (StaticLayerDecision.Reuse, "wall"), (StaticLayerDecision.Reuse, "wall"),
        ], log);
        Assert.Equal(1, p.Redraws);
    }

    [Fact]
    public void AMovingView_GetsNoLayer_AndTheFirstFrameAtRestRedrawsIt()
    {
        var p = Planner();
        for (int f = 0; f < 4; f++) Frame(p, 1, (Wall, 0));
        Assert.Equal(StaticLayerDecision.None, Frame(p, 2, (Wall, 0)).Decision);
        Assert.Equal(StaticLayerDecision.None, Frame(p, 3, (Wall, 0)).Decision);
        // The wall stayed settled while the camera moved: it is back in the layer as soon as the view rests.
        Assert.Equal((StaticLayerDecision.Redraw, "wall"), Frame(p, 3, (Wall, 0)));
        Assert.Equal(StaticLayerDecision.Reuse, Frame(p, 3, (Wall, 0)).Decision);
    }

    [Fact]
    public void ViewsCloseEnough_CountAsAtRest_ButADriftIsMeasuredFromWhereTheRestBegan()
    {
        // Views within 1 of each other make the same picture.
        var p = new StaticLayerPlanner<int, int>(settleFrames: 2, promoteInterval: 3, sameView: (a, b) => Math.Abs(a - b) <= 1);
        var log = new List<StaticLayerDecision>();
        foreach (int view in new[] { 10, 11, 10, 11, 12, 12 })
        {
            p.BeginFrame(view);
            p.Observe((Wall, 0), 0);
            log.Add(p.Decide());
        }

        // 12 is within 1 of the last frame's 11 but not of the 10 the rest began with: the layer goes, and a new
        // rest starts there.
        Assert.Equal([StaticLayerDecision.None, StaticLayerDecision.None, StaticLayerDecision.Redraw, StaticLayerDecision.Reuse,
            StaticLayerDecision.None, StaticLayerDecision.Redraw], log);
    }

    [Fact]
    public void AMemberThatChangesOrGoes_ForcesARedrawWithoutIt_AndItRejoinsOnceSettledAgain()
    {
        var p = Planner();
        for (int f = 0; f < 4; f++) Frame(p, 1, (Wall, 0), (Table, 0));
        Assert.Equal(1, p.Redraws);

        Assert.Equal((StaticLayerDecision.Redraw, "wall"), Frame(p, 1, (Wall, 0), (Table, 1)));
        Assert.Equal((StaticLayerDecision.Reuse, "wall"), Frame(p, 1, (Wall, 0), (Table, 1)));
        // Settled again, but only added once the promotion interval since the last redraw has passed.
        Assert.Equal((StaticLayerDecision.Reuse, "wall"), Frame(p, 1, (Wall, 0), (Table, 1)));
        Assert.Equal((StaticLayerDecision.Redraw, "wall,table"), Frame(p, 1, (Wall, 0), (Table, 1)));
        Assert.Equal(3, p.Redraws);

        // The wall switched off: the layer must not show it any more.
        Assert.Equal((StaticLayerDecision.Redraw, "table"), Frame(p, 1, (Table, 1)));
        // Back after a frame away, it settles from scratch.
        Assert.Equal((StaticLayerDecision.Reuse, "table"), Frame(p, 1, (Wall, 0), (Table, 1)));
        Assert.Equal((StaticLayerDecision.Reuse, "table"), Frame(p, 1, (Wall, 0), (Table, 1)));
        Assert.Equal((StaticLayerDecision.Redraw, "wall,table"), Frame(p, 1, (Wall, 0), (Table, 1)));
        Assert.Equal(5, p.Redraws);
    }

    [Fact]
    public void LosingItsOnlyMember_LeavesNoLayer()
    {
        var p = Planner();
        for (int f = 0; f < 4; f++) Frame(p, 1, (Wall, 0));
        Assert.Equal((StaticLayerDecision.None, ""), Frame(p, 1, (Wall, 1)));
        Assert.Equal((StaticLayerDecision.None, ""), Frame(p, 1));
    }

    [Fact]
    public void Reset_ForgetsEveryDraw()
    {
        var p = Planner();
        for (int f = 0; f < 4; f++) Frame(p, 1, (Wall, 0));
        p.Reset();
        Assert.Equal((StaticLayerDecision.None, ""), Frame(p, 1, (Wall, 0)));
        Assert.Equal((StaticLayerDecision.None, ""), Frame(p, 1, (Wall, 0)));
        Assert.Equal((StaticLayerDecision.Redraw, "wall"), Frame(p, 1, (Wall, 0)));
    }

    [Fact]
    public void Slots_OfOneOwner_AreSeparateDraws_AndADrawReportedTwiceIsAnError()
    {
        var p = Planner();
        for (int f = 0; f < 3; f++)
        {
            p.BeginFrame(1);
            p.Observe((Wall, 0), 0);
            p.Observe((Wall, 1), f);
            p.Decide();
        }

        Assert.True(p.IsMember((Wall, 0)));
        Assert.False(p.IsMember((Wall, 1)));

        p.BeginFrame(1);
        p.Observe((Wall, 0), 0);
        Assert.Throws<InvalidOperationException>(() => p.Observe((Wall, 0), 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new StaticLayerPlanner<int, int>(settleFrames: 0));
    }
}
