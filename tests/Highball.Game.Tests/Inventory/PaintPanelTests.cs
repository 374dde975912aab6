using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Inventory;

namespace Highball.Game.Tests.Inventory;

public sealed class PaintPanelTests : IDisposable
{
    private const float Dt = 1f / 16f;
    private const float ClipLength = 0.25f;
    private readonly GameRuntime _runtime;
    private readonly ScriptedInput _input = new();
    private readonly Scene _scene;
    private readonly ClickInventory _panel;
    private readonly List<(Button Button, PaintBottleButton Script, AnimatorController Bottle)> _buttons = [];

    // A 1000×300 panel with three 200×200 buttons at screen x 340, 540, 740 (y 150 when shown); each bottle's
    // controller plays one 0.25 s clip and starts switched off.
    public PaintPanelTests()
    {
        _runtime = new GameRuntime { InputSource = _input };
        _scene = _runtime.CreateEmptyScene();
        var root = UIFactory.CreateRoot(_scene);
        var panelRect = UIFactory.CreateElement(root.Transform, "Paint selection panel", new Vector2(1000f, 300f));
        _panel = panelRect.GameObject.AddComponent<ClickInventory>();
        _panel.useMe = true;
        for (int i = 0; i < 3; i++)
        {
            var bottle = _scene.CreateObject($"sprayBottle{i}");
            var controller = bottle.AddComponent<AnimatorController>();
            controller.AddState("Spray", new AnimationClip("Spray", ClipLength).Position("", (0f, Vector3.Zero), (ClipLength, Vector3.One)));
            controller.Enabled = false;
            var button = UIFactory.CreateButton(panelRect.Transform, $"Button{i}", new Vector2(200f, 200f), Engine.Core.Color.White,
                localPosition: new Vector3(-200f + 200f * i, 0f, 0f));
            var script = button.GameObject.AddComponent<PaintBottleButton>();
            script.paintBottle = bottle;
            button.OnClick.Add(script.AnimatorResurrection);
            _buttons.Add((button, script, controller));
        }
    }

    public void Dispose() => _runtime.Dispose();

    private static Vector2 ButtonScreen(int i) => new(340f + 200f * i, 150f);

    private void Play()
    {
        while (_input.Pending > 0) _runtime.Frame(Dt);
    }

    [Fact]
    public void Panel_SlidesUpToTheBottomEdge_AndDownOutOfSight()
    {
        _runtime.Frame(Dt);
        Assert.Equal(-960f - 150f + 300f * (10f * Dt), _panel.Transform.LocalPosition.Y, 3);
        _runtime.Frames(2, Dt);
        Assert.Equal(new Vector3(0f, 150f - 960f, 0f), _panel.Transform.LocalPosition);

        _panel.useMe = false;
        _runtime.Frames(2, Dt);
        Assert.Equal(new Vector3(0f, -960f - 150f, 0f), _panel.Transform.LocalPosition);
    }

    [Fact]
    public void Press_StartsOnlyItsBottle_AndCountsOnceWhenTheClipHasPlayed()
    {
        _runtime.Frames(3, Dt);
        _input.Tap(ButtonScreen(1));
        Play();

        Assert.Equal([false, true, false], _buttons.Select(b => b.Bottle.Enabled));
        Assert.Equal(0, _panel.buttonDown);
        _runtime.Frames(6, Dt);
        Assert.Equal(1, _panel.buttonDown);
        Assert.True(_buttons[1].Script == null, "the counted button removes its behaviour");
        Assert.NotNull(_buttons[1].Button.GameObject);

        // Pressing the counted button again starts nothing and counts nothing.
        _buttons[1].Bottle.Enabled = false;
        _input.Tap(ButtonScreen(1));
        Play();
        _runtime.Frames(6, Dt);
        Assert.False(_buttons[1].Bottle.Enabled);
        Assert.Equal(1, _panel.buttonDown);
        Assert.Equal(0, _runtime.Log.ExceptionCount);
    }

    [Fact]
    public void EveryButtonCountsOnce_SoTheCountNeverPassesTheButtons()
    {
        _panel.buttonDown = 2;
        _runtime.Frames(3, Dt);
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 3; i++) _input.Tap(ButtonScreen(i));
        }

        Play();
        _runtime.Frames(20, Dt);
        Assert.Equal(2 + 3, _panel.buttonDown);
    }

    [Fact]
    public void ControllerEnabledAtStart_IsCountedWithoutAPress()
    {
        _buttons[2].Bottle.Enabled = true;
        _runtime.Frames(8, Dt);

        Assert.Equal(1, _panel.buttonDown);
        Assert.False(_buttons[0].Bottle.Enabled);
    }

    [Fact]
    public void Pulse_SwellsAndSettlesAtThreeQuarters()
    {
        _runtime.Frames(3, Dt);
        var t = _buttons[0].Button.Transform;
        t.LocalScale = new Vector3(2f);
        _input.Tap(ButtonScreen(0));
        Play();
        var peak = 0f;
        for (int i = 0; i < 10; i++)
        {
            peak = MathF.Max(peak, t.LocalScale.X);
            _runtime.Frame(1f / 60f);
        }

        Assert.InRange(peak, 1.5f, 1.7f);
        Assert.Equal(new Vector3(0.75f), t.LocalScale);
    }

    [Fact]
    public void Flash_GrowsAndFades_ThenRemovesItsObject()
    {
        var root = _scene.Roots[0].Transform;
        var image = UIFactory.CreateImage(root, "Flash", new Vector2(100f, 100f), Engine.Core.Color.White);
        var flash = image.GameObject.AddComponent<SummonButtonSD>();
        _runtime.Frames(8, Dt);
        Assert.Equal(0.5f, flash.t, 4);
        Assert.Equal(new Vector3(1.5f), image.Transform.LocalScale);
        Assert.Equal(0.5f, image.Color.A, 4);

        _runtime.Frames(8, Dt);
        Assert.True(image == null);
    }

    [Fact]
    public void FlashStartingAtOne_IsRemovedOnItsFirstTick()
    {
        var image = UIFactory.CreateImage(_scene.Roots[0].Transform, "Flash", new Vector2(100f, 100f), Engine.Core.Color.White);
        image.GameObject.AddComponent<SummonButtonSD>().t = 1f;
        _runtime.Frame(Dt);
        Assert.True(image == null);
    }

    [Fact]
    public void Follower_UnderTheRoot_StaysUnderThePointer()
    {
        var dot = UIFactory.CreateImage(_scene.Roots[0].Transform, "Follower", new Vector2(40f, 40f), Engine.Core.Color.White);
        dot.GameObject.AddComponent<FollowTheMouseUI>();
        _input.Move(new Vector2(100f, 1700f)).Press(new Vector2(800f, 300f));
        _runtime.Frame(Dt);
        Assert.Equal(new Vector3(100f, 1700f, 0f), dot.Transform.Position);
        _runtime.Frame(Dt);
        Assert.Equal(new Vector3(800f, 300f, 0f), dot.Transform.Position);
    }
}
