using System.Numerics;
using Highball.Engine.Input;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Game.Director;

namespace Highball.Game.Tests.Director;

[Collection("Director")]
public sealed class StepMachineTests
{
    [Fact]
    public void Mode3_OnlyCopiesRoundIntoTheStick()
    {
        using var f = new DirectorFixture(mode: 3);
        f.StartAt(1);
        f.Director.woodenStick01_Animator_Round = true;
        f.Frames(3);
        Assert.True(f.Controller(f.Director.woodenStick01).GetBool("Round"));
        Assert.Equal(1, f.Director.Steps);
        Assert.False(f.Panel.useMe);
        f.Director.woodenStick01_Animator_Round = false;
        f.Frame();
        Assert.False(f.Controller(f.Director.woodenStick01).GetBool("Round"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Opening_WaitsForTheRigsIdleState_ThenOpensThePanel(int mode)
    {
        using var f = new DirectorFixture(mode);
        var rig = f.Controller(f.Director.MainCameraTarger);
        rig.SetBool("Sink", true);
        f.StartAt(0);
        f.Frames(3);
        Assert.Equal("MainCameraIdel3", rig.CurrentStateName);
        Assert.Equal(0, f.Director.Steps);
        rig.SetBool("Sink", false);
        f.Frames(3);
        Assert.Equal(2, f.Director.Steps);
        Assert.True(f.Panel.useMe);
        Assert.True(f.Director.woodenStick01_Animator_Round);
    }

    // OneBottle, ThreeBottles, finished bottles, whether the panel closes.
    public static readonly TheoryData<bool, bool, int, bool> PaintRule = new()
    {
        { false, false, 4, false },
        { false, false, 5, true },
        { false, true, 2, false },
        { false, true, 3, true },
        { true, false, 1, true },
        { true, true, 5, true },
    };

    [Theory]
    [MemberData(nameof(PaintRule))]
    public void Step2_ClosesThePanelOnce_WhenEnoughBottlesFinished(bool one, bool three, int bottles, bool closes)
    {
        using var f = new DirectorFixture(configure: d => { d.OneBottle = one; d.ThreeBottles = three; });
        f.StartAt(2);
        f.Panel.useMe = true;
        f.Panel.buttonDown = bottles;
        f.Frame();
        Assert.Equal(closes ? 3 : 2, f.Director.Steps);
        Assert.Equal(!closes, f.Panel.useMe);
        if (!closes) return;

        // Every condition holding at once still advances once: the next frame runs the cleaning preparation.
        f.Frame();
        Assert.Equal(4, f.Director.Steps);
        Assert.True(f.Controller(f.Director.Cleaner).Enabled);
        Assert.True(f.Director.longGlass06_Script!.LongGlass06_water!.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void CleaningStep_SweepsEveryFrame_AndOnFinishingStartsTheFifthBottleOnce()
    {
        using var f = new DirectorFixture();
        f.StartAt(3);
        f.Frame();
        var mask = (Texture2D)f.GlassMaterial.GetTexture("_LerpTex")!;
        int version = mask.Version;
        int frames = f.FramesUntilLeaving(4);
        Assert.Equal(5, f.Director.Steps);
        Assert.Equal(version + frames, mask.Version);
        Assert.True(f.Controller(f.Director.SprayBottleTarger5).Enabled);
        // The finishing frame writes a band too: past T = 1 it sits on row 0.
        Assert.Equal(0.2f, mask.GetPixel(3, 0).R, 2);
        Assert.True(f.Director.LongGlass06CleanerTime > 1f);
    }

    [Fact]
    public void FailureRun_PlaysTheFailureClips_AndSweepsTheStickToo()
    {
        using var f = new DirectorFixture(mode: 2);
        f.StartAt(3);
        f.Frame();
        Assert.Equal("Failure", f.Controller(f.Director.Cleaner).CurrentStateName);
        var stickMask = (Texture2D)f.StickMaterial.GetTexture("_LerpTex")!;
        f.FramesUntilLeaving(4);
        Assert.True(stickMask.Version > 0);
        f.Frame();
        Assert.Equal("Failure", f.Controller(f.Director.SprayBottleTarger5).CurrentStateName);
        f.FramesUntilLeaving(5);
        Assert.Equal(6, f.Director.Steps);
        f.FramesUntilLeaving(6);
        f.Frame();
        Assert.Equal("Failure", f.Controller(f.Director.prop_003).CurrentStateName);
    }

    [Fact]
    public void SinkVisit_MovesTheRigLeftAndBack_AndPosesTheStick()
    {
        using var f = new DirectorFixture();
        f.StartAt(5);
        f.Controller(f.Director.SprayBottleTarger5).Enabled = true;
        f.FramesUntilLeaving(5);
        Assert.Equal(new Vector3(-5f, 0f, 0f), f.Director.MainCameraTarger!.Transform.Position);
        Assert.Equal(f.Director.sink!.Transform.Position, f.Director.woodenStick01!.Transform.Position);
        f.FramesUntilLeaving(6);
        Assert.True(f.Controller(f.Director.prop_003).Enabled);
        f.FramesUntilLeaving(7);
        Assert.Equal(Vector3.Zero, f.Director.MainCameraTarger.Transform.Position);
        Assert.Equal(f.Director.tableCube!.Transform.Position, f.Director.woodenStick01.Transform.Position);
        Assert.True(f.Controller(f.Director.glitterTarger7).Enabled);
    }

    // Space, OneBottle, ThreeBottles, landed stickers, whether the stage closes.
    public static readonly TheoryData<bool, bool, bool, int, bool> StickerRule = new()
    {
        { false, false, false, 3, false },
        { false, false, false, 4, true },
        { true, false, false, 0, true },
        { false, true, false, 0, true },
        { false, false, true, 0, false },
        { false, false, true, 1, true },
        { true, true, true, 9, true },
    };

    [Theory]
    [MemberData(nameof(StickerRule))]
    public void Step9_ClosesTheStickerStageOnce(bool space, bool one, bool three, int stickers, bool closes)
    {
        using var f = new DirectorFixture(configure: d => { d.OneBottle = one; d.ThreeBottles = three; });
        f.StartAt(9);
        f.Director.FFTDADINum = stickers;
        f.Strip.useMe = true;
        if (space) f.Input.Key(Key.Space);
        f.Frame();
        Assert.Equal(closes ? 10 : 9, f.Director.Steps);
        if (!closes) return;

        Assert.False(f.Strip.useMe);
        Assert.Null(f.Director.LongGlass06!.Transform.Parent);
        Assert.True(f.Controller(f.Director.woodenStick01).GetBool("End"));
        Assert.True(f.Controller(f.Director.MainCameraTarger).GetBool("End"));
        f.Frame();
        Assert.Equal(11, f.Director.Steps);
        Assert.Equal(1, f.Scene.Sequences.CountRunning(f.Director, nameof(GlobalManager.LongGlass06End)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void StickerStage_HoldsTheStickWhileAStickerIsHeldOrSliding(int mode)
    {
        using var f = new DirectorFixture(mode);
        f.StartAt(9);
        (bool held, bool ready, bool round)[] frames = [(false, true, true), (true, true, false), (false, false, false), (false, true, true)];
        foreach (var (held, ready, round) in frames)
        {
            f.Strip.hadMouse = held;
            f.Director.FFTDADIReady = ready;
            f.Frame();
            Assert.Equal(round, f.Director.woodenStick01_Animator_Round);
        }
    }

    [Fact]
    public void Step13_StartsOnePause_SoAFrameTimeSpikeCannotSkipStep14()
    {
        using var f = new DirectorFixture();
        f.Runtime.Time.MaxDeltaTime = 1f;
        f.StartAt(13);
        f.Frames(3, 0.01f);
        Assert.Equal(1, f.Scene.Sequences.CountRunning(f.Director, nameof(GlobalManager.Waiting)));
        // Each copy would add the spike and end on the next frame, all together; the one pause advances once.
        f.Frame(1f);
        f.Frame(0.01f);
        Assert.Equal(14, f.Director.Steps);
        f.Frame();
        Assert.Equal(15, f.Director.Steps);
        Assert.Equal(new Vector3(0f, 0f, 3f), f.Director.LongGlass06!.Transform.Position);
        Assert.False(f.Director.NeedToEmptyItems[0].ActiveSelf);
        Assert.True(f.Controller(f.Director.MainCameraTarger).GetBool("Fin"));
        f.Frames(10);
        Assert.Single(f.Runtime.Log.Lines, l => l.StartsWith("13Waiting"));
        Assert.DoesNotContain(f.Runtime.Log.Lines, l => l.StartsWith("14Waiting"));
    }

    [Fact]
    public void OneBottle_PresentationJumpsToTheFinalTap()
    {
        using var f = new DirectorFixture(configure: d => d.OneBottle = true);
        f.StartAt(14);
        f.Frame();
        Assert.Equal(21, f.Director.Steps);
    }

    [Fact]
    public void SpoonRelease_DropsEveryChildUnderDraggedPhysics_AtAQuarter()
    {
        using var f = new DirectorFixture();
        f.StartAt(15);
        var spoon = f.Director.Spoon!.Transform;
        var children = spoon.Children.Select(c => c.GameObject).ToArray();
        f.FramesUntilLeaving(15);
        Assert.True(f.Controller(f.Director.Spoon).NormalizedTime >= 0.25f);
        Assert.Equal(0, spoon.ChildCount);
        Assert.All(children, c =>
        {
            Assert.Null(c.Transform.Parent);
            var body = c.GetComponent<RigidBody>()!;
            Assert.Equal(7f, body.Drag);
            Assert.Equal(7f, body.AngularDrag);
        });
    }

    [Fact]
    public void Ending_PausesPoursAndShowsTheOrange_ThenWaitsForTheTap()
    {
        using var f = new DirectorFixture();
        f.StartAt(16);
        f.FramesUntilLeaving(16);
        f.FramesUntilLeaving(17);
        f.FramesUntilLeaving(18);
        Assert.True(f.Controller(f.Director.beaker).Enabled);
        f.FramesUntilLeaving(19);
        Assert.Equal(2f, f.Director.longGlass06_Script!.t, 0.3f);
        Assert.True(f.Director.orange!.ActiveSelf);
        f.FramesUntilLeaving(20);
        Assert.True(f.Director.mf2!.ActiveSelf);
        Assert.Equal(21, f.Director.Steps);
    }

    [Fact]
    public void FinalTap_LoadsOnlyOnTheFrameThePointerGoesDown()
    {
        using var f = new DirectorFixture();
        f.StartAt(20);
        var scene = f.Scene;
        // Pressed while the orange still plays, and held into the final step: no reload until a new press.
        f.Input.Press(new Vector2(500f, 500f)).MoveHeld(new Vector2(500f, 500f)).MoveHeld(new Vector2(500f, 500f));
        f.Frame();
        f.Director.Steps = 21;
        f.Frames(2);
        Assert.Same(scene, f.Runtime.CurrentScene);
        f.Input.Release(new Vector2(500f, 500f)).Press(new Vector2(500f, 500f));
        f.Frames(2);
        Assert.NotSame(scene, f.Runtime.CurrentScene);
        Assert.Equal(DirectorFixture.EmptyLevel, f.Runtime.CurrentScene.BuildIndex);
    }

    [Fact]
    public void FailureRun_PauseEndingBeforeTheSpoon_StillReleasesItBeforeThePour()
    {
        using var f = new DirectorFixture(mode: 2, d => d.endWaiting = -1f);
        f.StartAt(15);
        f.Frame();
        // The pause ended inside its start call: 15 → 16 by the row and 16 → 17 by the pause.
        Assert.Equal(17, f.Director.Steps);
        Assert.Equal(2, f.Director.Spoon!.Transform.ChildCount);
        f.FramesUntilLeaving(17);
        Assert.Equal(18, f.Director.Steps);
        Assert.Equal(0, f.Director.Spoon.Transform.ChildCount);
        f.Frame();
        Assert.True(f.Controller(f.Director.beaker).Enabled);
    }

    [Fact]
    public void FailureRun_SpoonBeforeThePause_WaitsForThePause()
    {
        using var f = new DirectorFixture(mode: 2, d => d.endWaiting = 1f);
        f.StartAt(15);
        f.Frame();
        f.FramesUntilLeaving(16);
        Assert.Equal(0, f.Director.Spoon!.Transform.ChildCount);
        f.Frames(5);
        Assert.Equal(17, f.Director.Steps);
        f.FramesUntilLeaving(17);
        Assert.Equal(18, f.Director.Steps);
    }

    [Fact]
    public void FailureRun_EndsShowingCR_AndNeverReloads()
    {
        using var f = new DirectorFixture(mode: 2);
        f.StartAt(19);
        f.Controller(f.Director.beaker).Enabled = true;
        f.FramesUntilLeaving(19);
        f.Frames(5);
        Assert.True(f.Director.CR!.ActiveSelf);
        var scene = f.Scene;
        f.Input.Tap(new Vector2(100f, 100f));
        f.Frames(5);
        Assert.Same(scene, f.Runtime.CurrentScene);
        Assert.Equal(20, f.Director.Steps);
    }

    [Fact]
    public void FailureRun_StepsTenToFourteenPassOnePerFrame()
    {
        using var f = new DirectorFixture(mode: 2);
        f.StartAt(10);
        for (int step = 11; step <= 15; step++)
        {
            f.Frame();
            Assert.Equal(step, f.Director.Steps);
        }
    }
}
