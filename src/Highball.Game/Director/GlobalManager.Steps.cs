using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Input;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Liquids;

namespace Highball.Game.Director;

public partial class GlobalManager
{
    /// <summary>Rows of the band that the cleaning sweep rewrites each frame.</summary>
    internal const int SweepBandRows = 32;

    private static readonly Vector3 WorldLeft = new(-1f, 0f, 0f);

    // Whether the spoon has let go of its contents in this run (the failure run's pause may end before it does).
    private bool _spoonReleased;

    /// <summary>
    /// The game flow: the stick's "Round" is refreshed, then at most one row of the current mode's step table
    /// runs. Every row that waits simply returns until its condition holds.
    /// </summary>
    protected override void Update()
    {
        woodenStick01_Animator!.SetBool("Round", woodenStick01_Animator_Round);
        switch (Mode)
        {
            case 0: RunDecorating(); break;
            case 1: RunAutoSpray(); break;
            case 2: RunFailure(); break;
        }
    }

    private void RunDecorating()
    {
        switch (Steps)
        {
            case 0:
                if (MainCameraTarger_Animator!.CurrentStateName == "MainCameraTargerIdel2") Steps++;
                break;
            case 1:
                OpenPanel();
                Steps++;
                break;
            case 2:
                // One chained test: a second close in the same frame would skip the cleaning preparation.
                int bottles = Paint_selection_panel__ClickInventory!.buttonDown;
                if ((OneBottle && bottles >= 1) || (ThreeBottles && bottles >= 3) || bottles >= 5)
                {
                    Paint_selection_panel__ClickInventory.useMe = false;
                    Steps++;
                }

                break;
            case 3:
                PrepareCleaning(withWater: true);
                Cleaner_Animators!.Enabled = true;
                Steps++;
                break;
            case 4:
                if (CleaningSweep(run: 0)) sprayBottle01s_Animator5!.Enabled = true;
                break;
            case 5:
                if (Finished(sprayBottle01s_Animator5))
                {
                    GoToSink();
                    Steps++;
                }

                break;
            case 6:
                if (MainCameraTarger_Animator!.CurrentStateName == "MainCameraIdel3")
                {
                    prop_003_Animator!.Enabled = true;
                    Steps++;
                }

                break;
            case 7:
                if (Finished(prop_003_Animator))
                {
                    BackToTable();
                    if (!OneBottle) glitterTarger7_Animator!.Enabled = true;
                    Steps++;
                }

                break;
            case 8:
                if (OneBottle || Finished(glitterTarger7_Animator))
                {
                    FFTDADI__FeelFreeToDragAndDropInventory!.useMe = true;
                    Steps++;
                }

                break;
            case 9:
                StickerStageFrame();
                if (Input.KeyDown(Key.Space) || OneBottle || (ThreeBottles && FFTDADINum >= 1) || FFTDADINum >= 4) CloseStickers();
                break;
            case 10:
                StartSequence(nameof(LongGlass06End));
                Steps++;
                break;
            case 11:
                break;
            case 12:
                StopSequences(nameof(LongGlass06End));
                moto_finish!.SetActive(true);
                Steps++;
                break;
            case 13:
                // One pause per entry: copies started every frame could end together and skip step 14.
                if (Scene.Sequences.CountRunning(this, nameof(Waiting)) == 0) StartSequence(nameof(Waiting), endWaiting);
                break;
            case 14:
                StopSequences(nameof(Waiting));
                PresentGlass();
                Steps = OneBottle ? 21 : 15;
                break;
            case 15:
                SpoonRelease();
                break;
            case 16:
                StartSequence(nameof(Waiting), endWaiting);
                Steps++;
                break;
            case 17:
                break;
            case 18:
                StopSequences(nameof(Waiting));
                beaker_Animator!.Enabled = true;
                Steps++;
                break;
            case 19:
                BeakerPour();
                break;
            case 20:
                if (Finished(orange_Animator))
                {
                    mf2!.SetActive(true);
                    Steps++;
                }

                break;
            case 21:
                if (Input.PointerDown) Runtime.LoadLevel(LoadLevelNum);
                break;
        }
    }

    private void RunFailure()
    {
        switch (Steps)
        {
            case 0:
                if (MainCameraTarger_Animator!.CurrentStateName == "MainCameraTargerIdel2") Steps++;
                break;
            case 1:
                OpenPanel();
                Steps++;
                break;
            case 2:
                if (Paint_selection_panel__ClickInventory!.buttonDown >= 1)
                {
                    Paint_selection_panel__ClickInventory.useMe = false;
                    Steps++;
                }

                break;
            case 3:
                PrepareCleaning(withWater: true);
                Cleaner_Animators!.SetBool("Failure", true);
                Cleaner_Animators.Enabled = true;
                Steps++;
                break;
            case 4:
                if (CleaningSweep(run: 2))
                {
                    sprayBottle01s_Animator5!.SetBool("Failure", true);
                    sprayBottle01s_Animator5.Enabled = true;
                }

                break;
            case 5:
                if (Finished(sprayBottle01s_Animator5))
                {
                    GoToSink();
                    Steps++;
                }

                break;
            case 6:
                if (MainCameraTarger_Animator!.CurrentStateName == "MainCameraIdel3")
                {
                    prop_003_Animator!.SetBool("Failure", true);
                    prop_003_Animator.Enabled = true;
                    Steps++;
                }

                break;
            case 7:
                if (Finished(prop_003_Animator))
                {
                    BackToTable();
                    Steps++;
                }

                break;
            case 8:
                FFTDADI__FeelFreeToDragAndDropInventory!.useMe = true;
                Steps++;
                break;
            case 9:
                StickerStageFrame();
                if (Input.KeyDown(Key.Space) || FFTDADINum >= 4) CloseStickers();
                break;
            case >= 10 and <= 14:
                Steps++;
                break;
            case 15:
                PresentGlass();
                Steps++;
                StartSequence(nameof(Waiting), endWaiting);
                break;
            case 16:
                SpoonRelease();
                break;
            case 17:
                // The pause may have ended (and advanced) before the spoon reached a quarter of its clip: the
                // release then still has to happen here, and it provides the advance the pause already spent.
                if (!_spoonReleased) SpoonRelease();
                break;
            case 18:
                StopSequences(nameof(Waiting));
                beaker_Animator!.Enabled = true;
                Steps++;
                break;
            case 19:
                BeakerPour();
                break;
            case 20:
                if (Finished(orange_Animator)) CR!.SetActive(true);
                break;
        }
    }

    private static bool Finished(AnimatorController? controller) => Progress(controller) >= 1f;

    private static float Progress(AnimatorController? controller) => controller!.NormalizedTime;

    /// <summary>The sticker step's per-frame part: the stick keeps still while a sticker is held or sliding in.</summary>
    private void StickerStageFrame() =>
        woodenStick01_Animator_Round = !FFTDADI__FeelFreeToDragAndDropInventory!.hadMouse && FFTDADIReady;

    internal void OpenPanel()
    {
        woodenStick01_Animator_Round = true;
        Paint_selection_panel__ClickInventory!.useMe = true;
    }

    /// <summary>The layer shift before the sweep; the water is shown from here on in the decorating runs.</summary>
    internal void PrepareCleaning(bool withWater)
    {
        if (withWater) longGlass06_Script!.LongGlass06_water!.GetComponent<MeshRenderer>()!.Enabled = true;
        LongGlass06_ReTexture!.TextureDown();
        woodenStick01_Animator_Round = true;
    }

    /// <summary>
    /// One frame of the cleaning sweep (step 4 of every run): derives the sweep time from the cleaner's
    /// progress, advances once the cleaner has finished, and writes this frame's band either way.
    /// Returns whether it advanced, so the caller can do its finishing actions.
    /// </summary>
    internal bool CleaningSweep(int run)
    {
        float p = Progress(Cleaner_Animators);
        float T = (p - 0.3125f) / 0.375f;
        LongGlass06CleanerTime = T;
        bool finished = p >= 1f;
        if (finished) Steps++;

        if (run == 2)
        {
            SweepBand(LongGlass06material!, "_BumpMap2", LongGlass06CleanerNormalD!, T, sourceScale: 0, fromTop: true);
            SweepBand(LongGlass06material!, "_LerpTex", LongGlass06CleanerLerpD!, T, sourceScale: -1, fromTop: true);
            var stick = woodenStick01!.GetComponent<MeshRenderer>()!.Material!;
            SweepBand(stick, "_BumpMap2", LongGlass06CleanerNormalD!, T, sourceScale: 4, fromTop: false, stickClimb: true);
            SweepBand(stick, "_LerpTex", LongGlass06CleanerLerpD!, T, sourceScale: -1, fromTop: false, stickClimb: true);
        }
        else
        {
            bool fromTop = run == 0;
            SweepBand(LongGlass06material!, "_BumpMap2", LongGlass06CleanerNormal2!, T, sourceScale: 0, fromTop);
            SweepBand(LongGlass06material!, "_LerpTex", LongGlass06CleanerLerp2!, T, sourceScale: -1, fromTop);
        }

        return finished;
    }

    /// <summary>
    /// Copies a 32-row band of <paramref name="source"/> into the material's texture <paramref name="property"/>
    /// (skipped when the material has none). Rows outside the target follow its wrap mode, which is how the band
    /// parks on the top or bottom row before and after the sweep.
    /// </summary>
    /// <param name="sourceScale">Source step per target pixel: 0 copies 1:1, a positive value is a fixed factor,
    /// -1 is the integer ratio of source width to target width.</param>
    /// <param name="fromTop">Band top (1 − T)·W (sweeping down) rather than W − (1 − T)·W (climbing).</param>
    /// <param name="stickClimb">The stick's band, W − ((1 − T) + 1)·W, which climbs while T runs past 1.</param>
    internal static void SweepBand(Material material, string property, Texture2D source, float T, int sourceScale, bool fromTop, bool stickClimb = false)
    {
        if (material.GetTexture(property) is not Texture2D target) return;
        float W = target.Width;
        float bandTop = stickClimb ? W - ((1f - T) + 1f) * W : fromTop ? (1f - T) * W : W - (1f - T) * W;
        int j0 = (int)(bandTop - SweepBandRows);
        // Whole 8-bit pixels are copied word by word: the same as reading and writing each one as a colour (a
        // byte read as v/255 and written back rounds to itself), with both textures' wrap modes applied per pixel.
        var to = target.PixelWords;
        var from = source.PixelWords;
        for (int i = 0; i < target.Width; i++)
        {
            for (int j = j0; bandTop > j; j++)
            {
                int r = sourceScale switch
                {
                    0 => 1,
                    > 0 => sourceScale,
                    _ => source.Width / target.Width,
                };
                int sx = source.WrapX(r * i), sy = source.WrapY(r * j);
                to[target.WrapY(j) * target.Width + target.WrapX(i)] = from[sy * source.Width + sx];
            }
        }

        target.Apply();
    }

    internal void GoToSink()
    {
        MainCameraTarger!.Transform.Position += WorldLeft * 5f;
        MainCameraTarger_Animator!.SetBool("Sink", true);
        woodenStick01!.Transform.SetPositionAndRotation(sink!.Transform.Position, sink.Transform.Rotation);
    }

    internal void BackToTable()
    {
        MainCameraTarger!.Transform.Position += WorldLeft * -5f;
        MainCameraTarger_Animator!.SetBool("Sink", false);
        woodenStick01!.Transform.SetPositionAndRotation(tableCube!.Transform.Position, tableCube.Transform.Rotation);
    }

    internal void CloseStickers()
    {
        woodenStick01_Animator_Round = false;
        woodenStick01_Animator!.SetBool("End", true);
        MainCameraTarger_Animator!.SetBool("End", true);
        LongGlass06!.Transform.SetParent(null);
        FFTDADI__FeelFreeToDragAndDropInventory!.useMe = false;
        Steps++;
    }

    internal void PresentGlass()
    {
        foreach (var item in NeedToEmptyItems) item.SetActive(false);
        var glass = LongGlass06!.Transform;
        glass.SetParent(null);
        glass.SetPositionAndRotation(endLongGlassTarger!.Transform.Position, endLongGlassTarger.Transform.Rotation);
        MainCameraTarger_Animator!.SetBool("Fin", true);
    }

    /// <summary>Once the spoon is a quarter through its clip it lets go of everything it holds, under physics.</summary>
    internal void SpoonRelease()
    {
        if (LongGlass06!.GetComponent<Bottle>() is { } shrinker) Destroy(shrinker);
        Spoon_Animator!.Enabled = true;
        if (Progress(Spoon_Animator) < 0.25f) return;

        var spoon = Spoon!.Transform;
        int n = spoon.ChildCount;
        for (int k = 0; k < n; k++)
        {
            var child = spoon.GetChild(0);
            var body = child.GameObject.AddComponent<RigidBody>();
            body.Drag = 7f;
            body.AngularDrag = 7f;
            child.SetParent(null);
        }

        _spoonReleased = true;
        Steps++;
    }

    /// <summary>The second half of the pour raises the water (t from 0 to 2); the orange comes once it has poured.</summary>
    internal void BeakerPour()
    {
        float p = Progress(beaker_Animator);
        if (p >= 0.5f) longGlass06_Script!.t = (p - 0.5f) * 4f;
        if (p < 1f) return;
        orange!.SetActive(true);
        orange_Animator!.Enabled = true;
        Steps++;
    }
}
