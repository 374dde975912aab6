using System.Numerics;
using Highball.Engine.Decals;
using Highball.Game.Liquids;

namespace Highball.Game.Tests.Liquids;

[Collection("Director")]
public sealed class StickerTests
{
    // Picks the sticker with a press at the screen centre and lets it go over the wall (hovering at z = 9).
    private static void PickAndDrop(GrabFixture f)
    {
        f.Input.Press(GrabFixture.Centre).MoveHeld(GrabFixture.Centre).Release(GrabFixture.Centre);
        f.Play();
    }

    [Fact]
    public void LetGo_PinsToTheGlass_AndAimsTheDecalAtIt()
    {
        using var f = new GrabFixture();
        var sticker = f.Sticker(new Vector3(0f, 0f, 5f));
        f.Frame();
        sticker.GetComponent<CanGet>()!.bePickedUpRotation = new Vector3(-90f, 0f, 0f);
        PickAndDrop(f);

        Assert.True(sticker.firstLetItGo);
        Assert.Same(f.Director.LongGlass06!.Transform, sticker.Transform.Parent);
        Assert.Same(f.Director.LongGlass06, sticker.GetComponent<DecalProjector>()!.Target);
        // Up faces out of the wall, so the slide goes into it.
        Assert.True(Vector3.Distance(sticker.starPos_W + new Vector3(0f, 0f, 0.2f), sticker.starPosEnd_W) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, sticker.starRotEnd_W), -Vector3.Transform(Vector3.UnitZ, sticker.starRot_W)) < 1e-4f);
    }

    [Fact]
    public void Slide_RestsFourTicks_SlidesFour_AndLandsOnTheEighth()
    {
        using var f = new GrabFixture();
        var sticker = f.Sticker(new Vector3(0f, 0f, 5f), speed: 0.25f, depth: 0.2f);
        var probe = sticker.GameObject.AddComponent<TickProbe>();
        probe.Watch = () => sticker.starT;
        var ready = new List<bool>();
        var travelled = new List<float>();
        f.Frame();
        PickAndDrop(f);
        Assert.False(f.Director.FFTDADIReady);
        probe.Values.Clear();
        var start = sticker.starPos_W;

        while (probe.Values.Count < 10)
        {
            f.Frame();
            ready.Add(f.Director.FFTDADIReady);
            travelled.Add(Vector3.Distance(start, sticker.Transform.Position));
        }

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f, 2f, 2f], probe.Values);
        Assert.Equal([0f, 0f, 0f, 0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.2f, 0.2f], travelled.Select(d => MathF.Round(d, 4)));
        Assert.Equal([false, false, false, false, false, false, false, true, true, true], ready);
        Assert.Equal(1, f.Director.FFTDADINum);
        Assert.True(sticker.over);
    }

    [Fact]
    public void PlacedSticker_CarriedAgain_IsNotCountedAgain_AndFreesTheDirectorOnLetGo()
    {
        using var f = new GrabFixture();
        var sticker = f.Sticker(new Vector3(0f, 0f, 5f), speed: 0.5f);
        f.Frame();
        PickAndDrop(f);
        f.Frames(6);
        Assert.Equal(1, f.Director.FFTDADINum);

        // The placed sticker sits in front of the wall: pick it up again and hold it.
        f.Input.Press(GrabFixture.Centre).MoveHeld(GrabFixture.Centre);
        f.Play();
        Assert.Same(sticker.GameObject, f.Catch.getObject);
        Assert.False(f.Director.FFTDADIReady);

        f.Input.Release(GrabFixture.Centre);
        f.Play();
        f.Frames(6);
        Assert.True(f.Director.FFTDADIReady);
        Assert.Equal(1, f.Director.FFTDADINum);
    }

    [Fact]
    public void PlacedStickerLetGo_WhileAnotherSlides_LeavesTheDirectorWaiting()
    {
        using var f = new GrabFixture();
        var placed = f.Sticker(new Vector3(0f, 0f, 5f), speed: 1f);
        var sliding = f.Sticker(new Vector3(2f, 2f, 5f), speed: 0.01f);
        f.Frame();
        placed.LetItGo();
        f.Frames(3);
        Assert.True(placed.over);
        sliding.LetItGo();
        f.Frame();

        placed.LetItGo();
        Assert.False(f.Director.FFTDADIReady);
    }

    [Fact]
    public void StickerLetGoOverEmptySpace_IsStillPinnedAndCounted()
    {
        using var f = new GrabFixture();
        f.Wall.Destroy();
        var sticker = f.Sticker(new Vector3(0f, 0f, 5f), speed: 0.5f);
        f.Frame();
        f.Input.Press(GrabFixture.Centre).MoveHeld(new Vector2(300f, 1500f)).Release(new Vector2(300f, 1500f));
        f.Play();
        f.Frames(5);

        Assert.Same(f.Director.LongGlass06!.Transform, sticker.Transform.Parent);
        Assert.Equal(1, f.Director.FFTDADINum);
        Assert.True(f.Director.FFTDADIReady);
    }

    [Fact]
    public void SecondPressWhileCarrying_LetsTheCarriedStickerGo()
    {
        using var f = new GrabFixture();
        var sticker = f.Sticker(new Vector3(0f, 0f, 5f), speed: 0.5f);
        f.Frame();
        // The release of the first press is lost: the next frame reports a fresh press elsewhere, over the wall.
        var elsewhere = new Vector2(200f, 1600f);
        f.Input.Press(GrabFixture.Centre).MoveHeld(GrabFixture.Centre).Press(elsewhere).MoveHeld(elsewhere).Release(elsewhere);
        f.Play();

        Assert.True(sticker.firstLetItGo);
        Assert.False(sticker.GetComponent<CanGet>()!.bePickedUp);
        Assert.Null(f.Catch.getObject);
        f.Frames(6);
        Assert.Equal(1, f.Director.FFTDADINum);
        Assert.True(f.Director.FFTDADIReady);
    }

    [Fact]
    public void Reverse_LogsItsName_AndTurnsTheStickerHalfRound()
    {
        using var f = new GrabFixture();
        var sticker = f.Sticker(new Vector3(0f, 0f, 5f));
        f.Frame();
        sticker.LetItGo();
        sticker.Reverse();

        Assert.Contains("Reverse()", f.Runtime.Log.Lines);
        Assert.Equal(sticker.starRotEnd_W, sticker.Transform.Rotation);
    }

    [Fact]
    public void Stickers_LetGoTogether_CountOnceEach()
    {
        using var f = new GrabFixture();
        var stickers = Enumerable.Range(0, 4).Select(i => f.Sticker(new Vector3(0.01f * i, 0f, 5f), speed: 0.25f)).ToList();
        f.Frame();
        foreach (var s in stickers) s.LetItGo();
        f.Frames(30);

        Assert.Equal(4, f.Director.FFTDADINum);
        Assert.True(f.Director.FFTDADIReady);
    }
}
