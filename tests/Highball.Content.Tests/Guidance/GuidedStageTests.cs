using System.Numerics;
using Highball.Content.Guidance;
using Highball.Content.Levels;
using Highball.Engine.Decals;
using Highball.Engine.UI;
using Highball.Game.Director;
using Highball.Game.Inventory;
using Highball.Game.Liquids;
using Highball.Testing;

namespace Highball.Content.Tests.Guidance;

/// <summary>The decorating run's hints and its sticker stage, driven press by press as a person would.</summary>
[Collection("Director")]
public class GuidedStageTests
{
    private const float Dt = 1 / 60f;

    private static HintOverlay Hints(LevelPlayer p) => p.Runtime.CurrentScene.FindFirst<HintOverlay>()!;

    private static void Frames(LevelPlayer p, int n)
    {
        for (int i = 0; i < n; i++) p.Runtime.Frame(Dt);
    }

    /// <summary>Runs frames until the queued input is used up, then <paramref name="after"/> more.</summary>
    private static void Drain(LevelPlayer p, int after = 0)
    {
        while (p.Input.Pending > 0) p.Runtime.Frame(Dt);
        Frames(p, after);
    }

    [Fact]
    public void PaintHint_ShowsWhenThePanelWaits_LeavesAtTheFirstPress_AndReturnsAfterEightIdleSeconds()
    {
        using var p = new LevelPlayer(GameLevels.FullIndex, Dt);
        Assert.True(p.PlayUntil(() => p.Director.Steps == 2, 20f));
        var panel = p.Director.Paint_selection_panel!.GetComponent<RectTransform>()!;
        while (panel.ScreenRect.YMin < -0.5f) p.Runtime.Frame(Dt);
        Frames(p, 2);
        var hints = Hints(p);
        Assert.True(hints.paintHint!.ActiveInHierarchy);
        Assert.True(hints.ring!.ActiveInHierarchy);
        Assert.False(hints.stickerHint!.ActiveInHierarchy);
        Assert.Equal(HintOverlay.PaintText, TextPlates.Label(hints.paintHint).Content);

        var first = p.Runtime.CurrentScene.FindAll<PaintBottleButton>()[0];
        var firstRect = first.GetComponent<RectTransform>()!.ScreenRect;
        // The ring sits on the first button not yet pressed.
        Assert.True(Vector2.Distance(firstRect.Center, new Vector2(hints.ring.Transform.Position.X, hints.ring.Transform.Position.Y)) < 1f);
        // The mark under the finger shows only while pressed, so it never reads as a chosen colour.
        var drop = p.Runtime.CurrentScene.FindDeep("Paint drop")!.GetComponent<Image>()!;
        Assert.False(drop.Enabled);
        p.Input.Press(firstRect.Center).MoveHeld(firstRect.Center);
        Drain(p);
        Assert.True(drop.Enabled);
        p.Input.Release(firstRect.Center);
        Drain(p, 1);
        Assert.False(drop.Enabled);
        Assert.False(hints.paintHint.ActiveInHierarchy);

        Frames(p, (int)(HintOverlay.IdleSeconds / Dt) - 10);
        Assert.False(hints.paintHint.ActiveInHierarchy);
        Frames(p, 20);
        Assert.Equal(2, p.Director.Steps);
        Assert.True(hints.paintHint.ActiveInHierarchy);
        // It now points at the next button: the first one's bottle is already going.
        Assert.True(Vector2.Distance(firstRect.Center, new Vector2(hints.ring.Transform.Position.X, hints.ring.Transform.Position.Y)) > 50f);
    }

    /// <summary>The full run up to its sticker stage with the strip shown, stickers wanted and none placed.</summary>
    private static LevelPlayer AtStickerStage()
    {
        var p = new LevelPlayer(GameLevels.FullIndex, Dt);
        Assert.True(p.PlayUntil(() => p.Director.Steps == 9 && p.Director.FFTDADI__FeelFreeToDragAndDropInventory!.GetComponent<RectTransform>()!.ScreenRect.YMin >= -0.5f, 90f));
        Frames(p, 30);
        return p;
    }

    private static Vector2 IconNearCentre(GlobalManager d)
    {
        var icon = d.FFTDADI__FeelFreeToDragAndDropInventory!.InventoryObjectS.Values
            .Select(i => i.Transform.Position).Where(x => x.X is > 150f and < 930f).OrderBy(x => MathF.Abs(x.X - 540f)).First();
        return new Vector2(icon.X, icon.Y);
    }

    /// <summary>Press an icon, leave the strip upwards, go to <paramref name="to"/> in <paramref name="moves"/> frames, let go.</summary>
    private static void Drag(LevelPlayer p, Vector2 to, int moves = 12, int hold = 6)
    {
        var from = IconNearCentre(p.Director);
        var up = new Vector2(from.X, 420f);
        p.Input.Press(from);
        for (int i = 1; i <= 3; i++) p.Input.MoveHeld(Vector2.Lerp(from, up, i / 3f));
        for (int i = 1; i <= moves; i++) p.Input.MoveHeld(Vector2.Lerp(up, to, i / (float)moves));
        p.Input.Idle(0);
        for (int i = 0; i < hold; i++) p.Input.MoveHeld(to);
        p.Input.Release(to);
    }

    public static TheoryData<string, Vector2> LetGoSpots => new()
    {
        { "over the wall", new Vector2(120f, 1500f) },
        { "over the strip", new Vector2(700f, 120f) },
        { "outside the screen", new Vector2(-300f, 1100f) },
        { "over the glass", new Vector2(540f, 1000f) },
    };

    [Theory]
    [MemberData(nameof(LetGoSpots))]
    public void ASticker_LetGoAnywhere_EndsOnTheGlass_AndCountsOnce(string spot, Vector2 letGo)
    {
        using var p = AtStickerStage();
        var d = p.Director;
        var hints = Hints(p);
        Assert.True(hints.stickerHint!.ActiveInHierarchy, "the sticker hint shows as the strip opens");
        Assert.Equal("0 / 4", TextPlates.Label(hints.counter!).Content);

        Drag(p, letGo);
        Drain(p, 90);

        var stickers = p.Runtime.CurrentScene.FindAll<StickersGoBottle>();
        var sticker = Assert.Single(stickers);
        Assert.Same(d.LongGlass06!.Transform, sticker.Transform.Parent);
        Assert.True(sticker.over, $"{spot}: not landed");
        Assert.True(sticker.GetComponent<DecalProjector>()!.HasGeometry, $"{spot}: its picture is not on the glass");
        // On the glass's front, facing the camera: a sticker put on the silhouette shows edge-on, a sliver.
        var toCamera = Vector3.Normalize(p.Runtime.CurrentScene.MainCamera!.Transform.Position - sticker.Transform.Position);
        float facing = Vector3.Dot(sticker.Transform.Up, toCamera);
        Assert.True(facing > 0.7f, $"{spot}: the sticker faces {MathF.Acos(Math.Clamp(facing, -1f, 1f)) * 180f / MathF.PI:0}° away from the camera");
        Assert.Equal(1, d.FFTDADINum);
        Assert.Equal("1 / 4", TextPlates.Label(hints.counter!).Content);
        Assert.False(hints.stickerHint.ActiveInHierarchy, "the hint leaves once the player has pressed");
        Assert.Empty(p.Errors);
    }

    /// <summary>The sticker's picture width on screen in logical pixels (its world size at its depth before the camera).</summary>
    private static float OnScreenWidth(LevelPlayer p, StickersGoBottle sticker)
    {
        var camera = p.Runtime.CurrentScene.MainCamera!;
        float depth = Vector3.Dot(sticker.Transform.Position - camera.Transform.Position, camera.Transform.Forward);
        float world = new Content.Inventory.StickerSettings().Size * sticker.Transform.LossyScale.X;
        return world * p.Runtime.Screen.Height / (2f * depth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
    }

    [Fact]
    public void ACarriedSticker_KeepsItsIconsSizeOnScreen_AndLandsAtItsOwnSize()
    {
        using var p = AtStickerStage();
        float icon = new Content.Inventory.StickerSettings().IconSize;
        var from = IconNearCentre(p.Director);
        p.Input.Press(from);
        foreach (var to in new[] { new Vector2(from.X, 500f), new Vector2(200f, 1400f), new Vector2(150f, 1500f) })
        {
            for (int i = 0; i < 20; i++) p.Input.MoveHeld(to);
            Drain(p);
            var carried = Assert.Single(p.Runtime.CurrentScene.FindAll<StickersGoBottle>());
            Assert.InRange(OnScreenWidth(p, carried), icon * 0.85f, icon * 1.15f);
        }

        p.Input.Release(new Vector2(150f, 1500f));
        Drain(p, 60);
        var landed = Assert.Single(p.Runtime.CurrentScene.FindAll<StickersGoBottle>());
        Assert.Equal(1f, landed.Transform.LossyScale.X, 3);
        Assert.True(landed.over);
    }

    [Fact]
    public void QuickFlicks_MakeOneStickerPerDrag_AllOnTheGlass()
    {
        using var p = AtStickerStage();
        var d = p.Director;
        for (int k = 0; k < 4; k++)
        {
            Drag(p, new Vector2(400f + 90f * k, 1000f + 40f * k), moves: 1, hold: 0);
            p.Input.Idle(1);
        }

        Drain(p, 0);
        var stickers = p.Runtime.CurrentScene.FindAll<StickersGoBottle>();
        Assert.Equal(4, stickers.Count);
        Frames(p, 90);
        Assert.All(stickers, s => Assert.Same(d.LongGlass06!.Transform, s.Transform.Parent));
        Assert.All(stickers, s => Assert.True(s.GetComponent<DecalProjector>()!.HasGeometry, $"{s.Name} not on the glass"));
        Assert.True(d.FFTDADINum == 4 || d.Steps > 9, $"{d.FFTDADINum} stickers counted");
    }
}
