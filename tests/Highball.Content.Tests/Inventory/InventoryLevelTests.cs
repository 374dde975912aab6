using System.Numerics;
using Highball.Content.Inventory;
using Highball.Content.Levels;
using Highball.Engine.Animation;
using Highball.Engine.Decals;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;
using Highball.Game.Inventory;
using Highball.Game.Liquids;

namespace Highball.Content.Tests.Inventory;

[Collection("Director")]
public sealed class InventoryLevelTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly ScriptedInput _input = new();
    private readonly GameRuntime _runtime;
    private readonly Scene _scene;

    public InventoryLevelTests()
    {
        _runtime = new GameRuntime(GameLevels.CreateRegistry()) { InputSource = _input };
        _scene = _runtime.LoadLevelNow(GameLevels.InventoryTestIndex);
        _runtime.Frames(30, Dt);
    }

    public void Dispose()
    {
        GlobalManager.globalManager = null;
        _runtime.Dispose();
    }

    private FeelFreeToDragAndDropInventory Strip => _scene.FindFirst<FeelFreeToDragAndDropInventory>()!;

    private GlobalManager Director => GlobalManager.GetGlobalManager()!;

    private Vector2 GlassFront(float height)
    {
        var glass = Director.LongGlass06!.Transform.Position;
        var p = _scene.MainCamera!.WorldToScreenPoint(glass + new Vector3(0f, height, -0.36f));
        return new Vector2(p.X, p.Y);
    }

    private void DragToGlass(int key, float height)
    {
        var icon = Strip.InventoryObjectS[key].Transform.Position;
        var from = new Vector2(icon.X, icon.Y);
        var to = GlassFront(height);
        _input.Press(from);
        for (int i = 1; i <= 20; i++) _input.MoveHeld(Vector2.Lerp(from, to, i / 20f));
        _input.Idle(20).Release(to);
        while (_input.Pending > 0) _runtime.Frame(Dt);
    }

    [Fact]
    public void Level_ShowsTheStripAboveThePanel_WithEveryStickerDesign()
    {
        Assert.Equal(StickerItems.AllDesigns.Count, Strip.InventoryObjectS.Count);
        var panel = _scene.FindFirst<ClickInventory>()!;
        var stripRect = Strip.myRectTransform!.ScreenRect;
        var panelRect = panel.myRectTransform!.ScreenRect;
        Assert.Equal(0f, panelRect.YMin, 2);
        Assert.Equal(panelRect.YMax, stripRect.YMin, 2);
        Assert.All(Strip.resourcesLoadsName, n => Assert.Contains("decoration", n));
        Assert.Equal(0, _runtime.Log.ExceptionCount);
    }

    [Fact]
    public void StickersDraggedOntoTheGlass_StickAsDecals_AndCountOnceEach()
    {
        DragToGlass(1, 0.8f);
        _runtime.Frames(60, Dt);
        Assert.Equal(1, Director.FFTDADINum);
        Assert.True(Director.FFTDADIReady);

        DragToGlass(3, 0.45f);
        _runtime.Frames(60, Dt);
        Assert.Equal(2, Director.FFTDADINum);

        var stickers = _scene.FindAll<StickersGoBottle>();
        Assert.Equal(2, stickers.Count);
        foreach (var sticker in stickers)
        {
            Assert.Same(Director.LongGlass06!.Transform, sticker.Transform.Parent);
            Assert.Contains("decoration", sticker.GameObject.Name);
            var decal = sticker.GetComponent<DecalProjector>()!;
            var g = Director.LongGlass06!.Transform;
            Assert.True(decal.HasGeometry, $"the decal lies on the glass: at {g.InverseTransformPoint(sticker.Transform.Position)} up {g.InverseTransformDirection(sticker.Transform.Up)}");
            Assert.True(decal.DecalRenderer!.Enabled);
            Assert.False(decal.Preview!.Enabled);
        }

        // The stickers ride with the glass.
        var before = stickers[0].Transform.Position;
        Director.LongGlass06!.Transform.Position += new Vector3(0.5f, 0f, 0f);
        _runtime.Frames(5, Dt);
        Assert.True(Vector3.Distance(before + new Vector3(0.5f, 0f, 0f), stickers[0].Transform.Position) < 1e-4f);
        Assert.Equal(2, Director.FFTDADINum);
        Assert.Equal(0, _runtime.Log.ExceptionCount);
    }

    [Fact]
    public void PaintButtons_StartTheirBottles_AndCountWhenTheyHavePlayed()
    {
        var panel = _scene.FindFirst<ClickInventory>()!;
        var buttons = _scene.FindAll<PaintBottleButton>();
        Assert.Equal(3, buttons.Count);
        foreach (var b in buttons)
        {
            var p = b.Transform.Position;
            _input.Tap(new Vector2(p.X, p.Y));
        }

        while (_input.Pending > 0) _runtime.Frame(Dt);
        Assert.All(buttons, b => Assert.True(b.paintBottle!.GetComponent<AnimatorController>()!.Enabled));
        Assert.NotEmpty(_scene.FindAll<SummonButtonSD>());
        _runtime.Frames(90, Dt);

        Assert.Equal(3, panel.buttonDown);
        Assert.DoesNotContain(_scene.FindAll<SummonButtonSD>(), s => s.GameObject.ActiveInHierarchy);
        Assert.Equal(0, _runtime.Log.ExceptionCount);
    }
}
