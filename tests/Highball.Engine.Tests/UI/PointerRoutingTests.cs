using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Engine.Tests.UI;

public class PointerRoutingTests
{
    private static readonly Vector2 At = new(300, 300);
    private static readonly Vector2 Elsewhere = new(800, 1500);

    [Fact]
    public void DragsAndRelease_GoToThePressedReceiver_EvenOffItsRectangle()
    {
        using var f = new UIFixture();
        f.Receiver("A", At, new Vector2(100, 100));
        f.Receiver("B", Elsewhere, new Vector2(100, 100));

        f.Input.Press(At).MoveHeld(new Vector2(320, 300)).MoveHeld(Elsewhere).Release(Elsewhere);
        f.Play();

        Assert.Equal(["A.Down@300,300", "A.Drag@320,300 d20,0", "A.Drag@800,1500 d480,1200", "A.Up@800,1500 d0,0"], f.Events);
    }

    [Fact]
    public void Drag_FiresOncePerFrameOfMovement_WithMovementSinceTheLastDrag()
    {
        using var f = new UIFixture();
        f.Receiver("A", At, new Vector2(100, 100));

        f.Input.Press(At).MoveHeld(At).MoveHeld(new Vector2(310, 300)).MoveHeld(new Vector2(310, 300))
            .MoveHeld(new Vector2(330, 290)).Release(new Vector2(335, 290));
        f.Play();

        // Still frames send nothing; the release reports the move since the last drag.
        Assert.Equal(["A.Down@300,300", "A.Drag@310,300 d10,0", "A.Drag@330,290 d20,-10", "A.Up@335,290 d5,0"], f.Events);
    }

    [Fact]
    public void Press_GoesToTheTopmostReceiver()
    {
        using var f = new UIFixture();
        var parent = f.Receiver("Parent", At, new Vector2(300, 300));
        f.Receiver("Child", At, new Vector2(50, 50), parent.Transform);
        f.Receiver("Over", new Vector2(400, 300), new Vector2(100, 100));
        var upper = UIFactory.CreateRoot(f.Scene, "Upper");
        upper.SortingOrder = 1;
        f.Root.SortingOrder = 2; // the first canvas now draws last, on top of the new one
        f.Receiver("Hidden", Elsewhere, new Vector2(100, 100), upper.Transform);
        f.Receiver("Front", Elsewhere, new Vector2(100, 100));

        f.Input.Tap(At).Tap(new Vector2(400, 300)).Tap(new Vector2(200, 300)).Tap(Elsewhere);
        f.Play();

        Assert.Equal(["Child.Down", "Child.Up", "Over.Down", "Over.Up", "Parent.Down", "Parent.Up", "Front.Down", "Front.Up"],
            f.Events.Select(e => e.Split('@')[0]));
    }

    public static TheoryData<string> HidingWays => ["inactive object", "inactive parent", "disabled receiver", "disabled image", "no raycast", "masked away", "pending destroy"];

    [Theory]
    [MemberData(nameof(HidingWays))]
    public void HiddenOrInactiveElements_ReceiveNothing_AndThePressFallsThrough(string way)
    {
        using var f = new UIFixture();
        f.Receiver("Below", At, new Vector2(100, 100));
        var maskHolder = UIFactory.CreateImage(f.Root.Transform, "Mask", new Vector2(50, 50), Engine.Core.Color.White);
        maskHolder.RaycastTarget = false;
        maskHolder.Transform.Position = new Vector3(600, 600, 0);
        var group = UIFactory.CreateElement(way == "masked away" ? maskHolder.Transform : f.Root.Transform, "Group", new Vector2(1, 1));
        var top = f.Receiver("Top", At, new Vector2(100, 100), group.Transform);
        var image = top.GameObject.AddComponent<Image>();
        switch (way)
        {
            case "inactive object": top.GameObject.SetActive(false); break;
            case "inactive parent": group.GameObject.SetActive(false); break;
            case "disabled receiver": top.Enabled = false; break;
            case "disabled image": image.Enabled = false; break;
            case "no raycast": image.RaycastTarget = false; break;
            case "masked away": maskHolder.GameObject.AddComponent<Mask>(); break;
            case "pending destroy": top.GameObject.Destroy(); break;
        }

        f.Input.Tap(At);
        f.Play();

        Assert.Equal(["Below.Down", "Below.Up"], f.Events.Select(e => e.Split('@')[0]));
    }

    [Fact]
    public void ReceiverDestroyedMidDrag_GetsNoMoreEvents_AndTheNextPressStillRoutes()
    {
        using var f = new UIFixture();
        var a = f.Receiver("A", At, new Vector2(100, 100));
        f.Receiver("B", Elsewhere, new Vector2(100, 100));
        var go = a.GameObject;
        a.AddHandler(PointerEventType.Drag, () => go.Destroy());

        f.Input.Press(At).MoveHeld(new Vector2(310, 300));
        f.Play();
        Assert.True(go.IsDestroyed);
        f.Input.MoveHeld(new Vector2(320, 300)).Release(new Vector2(320, 300)).Tap(Elsewhere);
        f.Play();

        Assert.Equal(["A.Down", "A.Drag", "B.Down", "B.Up"], f.Events.Select(e => e.Split('@')[0]));
        Assert.Null(f.System.Captured);
    }

    [Fact]
    public void ReceiverDestroyedDuringItsOwnPress_GetsNothingMoreOfThatPress()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var rect = UIFactory.CreateElement(f.Root.Transform, "A", new Vector2(100, 100));
        rect.Transform.Position = new Vector3(At, 0);
        var a = rect.GameObject.AddComponent<PointerEventReceiver>();
        a.AddHandler(PointerEventType.Down, () => { log.Add("down"); a.GameObject.Destroy(); });
        a.AddHandler(PointerEventType.Down, () => log.Add("second down"));
        a.AddHandler(PointerEventType.Up, () => log.Add("up"));
        var button = rect.GameObject.AddComponent<Button>();
        button.OnClick.Add(() => log.Add("click"));

        // Press and release inside one frame: the release comes while the destruction is still pending.
        f.Input.Enqueue(new InputFrame(At, false, PointerPressed: true, PointerReleased: true));
        f.Play();

        Assert.Equal(["down"], log);
    }

    [Fact]
    public void ElementDeactivatedDuringPress_MissesTheRelease()
    {
        using var f = new UIFixture();
        var a = f.Receiver("A", At, new Vector2(100, 100));
        f.Input.Press(At);
        f.Play();
        a.GameObject.SetActive(false);
        f.Input.MoveHeld(new Vector2(350, 300)).Release(new Vector2(350, 300));
        f.Play();
        a.GameObject.SetActive(true);
        f.Input.Idle(2);
        f.Play();

        Assert.Equal(["A.Down"], f.Events.Select(e => e.Split('@')[0]));
    }

    [Fact]
    public void UIFlags_MarkOnlyNewPressesOnReceivers_AndRawStateStaysVisible()
    {
        using var f = new UIFixture();
        f.Receiver("A", At, new Vector2(100, 100));
        var input = f.Runtime.Input;

        f.Input.Press(At);
        f.Runtime.Frame(1 / 60f);
        Assert.True(input.PointerDown && input.PointerHeld && input.PressTakenByUI && input.PointerOverUI);

        f.Input.MoveHeld(Elsewhere);
        f.Runtime.Frame(1 / 60f);
        Assert.True(input.PointerHeld);
        Assert.False(input.PressTakenByUI || input.PointerOverUI);

        f.Input.Release(Elsewhere);
        f.Runtime.Frame(1 / 60f);
        Assert.True(input.PointerUp);

        f.Input.Press(Elsewhere);
        f.Runtime.Frame(1 / 60f);
        Assert.True(input.PointerDown);
        Assert.False(input.PressTakenByUI);

        // Pressing on the receiver while a 3D press is held is no new press: nothing is taken.
        f.Input.MoveHeld(At);
        f.Runtime.Frame(1 / 60f);
        Assert.True(input.PointerOverUI);
        Assert.False(input.PressTakenByUI);
        Assert.Equal(["A.Down", "A.Drag", "A.Up"], f.Events.Select(e => e.Split('@')[0]));
    }

    [Fact]
    public void ThrowingHandler_IsLogged_AndLaterHandlersStillRun()
    {
        using var f = new UIFixture();
        var a = f.Receiver("A", At, new Vector2(100, 100));
        var b = new List<string>();
        var rect = UIFactory.CreateElement(f.Root.Transform, "T", new Vector2(100, 100));
        rect.Transform.Position = new Vector3(Elsewhere, 0);
        var r = rect.GameObject.AddComponent<PointerEventReceiver>();
        r.AddHandler(PointerEventType.Down, () => throw new InvalidOperationException("boom"));
        r.AddHandler(PointerEventType.Down, () => b.Add("after"));

        f.Input.Tap(Elsewhere).Tap(Elsewhere);
        f.Play();

        Assert.Equal(["after", "after"], b);
        Assert.Contains(f.Runtime.Log.Entries, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void Button_ClicksOnlyForAPressOnItReleasedOverIt()
    {
        using var f = new UIFixture();
        int clicks = 0;
        var button = UIFactory.CreateButton(f.Root.Transform, "Button", new Vector2(200, 100), Engine.Core.Color.White, () => clicks++, new Vector3(At - new Vector2(540, 960), 0));

        f.Input.Tap(At);
        f.Play();
        Assert.Equal(1, clicks);

        f.Input.Drag(At, Elsewhere, 3);
        f.Play();
        Assert.Equal(1, clicks);

        f.Input.Drag(Elsewhere, At, 3);
        f.Play();
        Assert.Equal(1, clicks);

        f.Input.Drag(At, new Vector2(380, 330), 3);
        f.Play();
        Assert.Equal(2, clicks);

        button.Enabled = false;
        f.Input.Tap(At);
        f.Play();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ClonedButton_CallsTheClonesOwnComponent()
    {
        using var f = new UIFixture();
        var template = f.Scene.CreateTemplate("IconTemplate");
        var rect = template.AddComponent<RectTransform>();
        rect.Size = new Vector2(100, 100);
        var counter = template.AddComponent<ClickCounter>();
        template.AddComponent<Button>().OnClick.Add(counter.Count);

        var a = f.Scene.Instantiate(template, f.Root.Transform);
        var b = f.Scene.Instantiate(template, f.Root.Transform);
        a.Transform.Position = new Vector3(At, 0);
        b.Transform.Position = new Vector3(Elsewhere, 0);

        f.Input.Tap(Elsewhere);
        f.Play();

        Assert.Equal(0, counter.Clicks);
        Assert.Equal(0, a.GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(1, b.GetComponent<ClickCounter>()!.Clicks);
    }

    public sealed class ClickCounter : Component
    {
        public int Clicks;

        public void Count() => Clicks++;
    }
}
