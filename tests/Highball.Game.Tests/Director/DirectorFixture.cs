using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.Particles;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;
using Highball.Game.Inventory;
using Highball.Game.Painting;
using Highball.Testing;

namespace Highball.Game.Tests.Director;

/// <summary>
/// A director wired to the smallest scene its steps touch: every tool is an empty object whose controller plays
/// one <see cref="ClipLength"/>-second clip (and a "Failure" one where the run asks), the rig has the two named
/// framings, the glass has a 256² mask and bump map, the stick its own pair, and the panel and strip scripts are
/// switched off so that only their fields matter. Level 7 is an empty scene for the final tap.
/// </summary>
internal sealed class DirectorFixture : RuntimeFixture
{
    public const float ClipLength = 0.1f;
    public const int Size = 256;
    public const int EmptyLevel = 7;

    public DirectorFixture(int mode = 0, Action<GlobalManager>? configure = null)
        : base(new GameRuntime(new LevelRegistry().Add(EmptyLevel, "Empty", _ => { })))
    {
        Runtime.InputSource = Input;

        var go = Scene.CreateObject("GlobalManager");
        Director = go.AddComponent<GlobalManager>();
        var d = Director;
        d.Mode = mode;
        d.LoadLevelNum = EmptyLevel;
        d.endWaiting = 0.2f;
        d.FFTDADIReady = true;

        d.woodenStick01 = Scene.CreateObject("woodenStick01");
        var stickController = d.woodenStick01.AddComponent<AnimatorController>();
        stickController.AddBool("Round").AddBool("End").AddFloat("Speed", 1f).AddState("Idle", Clip("Idle"));
        StickMaterial = PaintableMaterial(d.woodenStick01, "Stick");

        d.LongGlass06 = Scene.CreateObject("LongGlass06", Scene.CreateObject("Stand").Transform);
        GlassMaterial = PaintableMaterial(d.LongGlass06, "Glass");
        d.LongGlass06.AddComponent<ReTexture>();
        var water = Scene.CreateObject("Water", d.LongGlass06.Transform);
        water.AddComponent<MeshRenderer>().Enabled = false;
        var waterScript = d.LongGlass06.AddComponent<LongGlass06Script>();
        waterScript.LongGlass06_water = water;

        d.MainCameraTarger = Scene.CreateObject("MainCameraTarger");
        var rig = d.MainCameraTarger.AddComponent<AnimatorController>();
        rig.AddBool("Sink").AddBool("End").AddBool("Fin")
            .AddState("MainCameraTargerIdel2", Clip("Idle2", loop: true))
            .AddState("MainCameraIdel3", Clip("Idle3", loop: true))
            .AddTransition("MainCameraTargerIdel2", "MainCameraIdel3", t => t.When("Sink"))
            .AddTransition("MainCameraIdel3", "MainCameraTargerIdel2", t => t.When("Sink", false));

        d.SprayBottleTargers = [Holder("SprayBottleTarger0"), Holder("SprayBottleTarger1")];
        d.SprayBottleTarger5 = Holder("SprayBottleTarger5", failure: true);
        d.Cleaner = Tool("Cleaner", failure: true);
        d.glitterTarger7 = Tool("glitterTarger7");
        d.prop_003 = Tool("prop_003", failure: true);
        d.Spoon = Tool("Spoon");
        for (int k = 0; k < 2; k++) Scene.CreateObject($"Content{k}", d.Spoon.Transform);
        d.beaker = Tool("beaker");
        d.orange = Tool("orange");
        d.orange.SetActive(false);
        d.LongGlass06Targer = Tool("LongGlass06Targer");
        d.LongGlass06Targer.Transform.Position = new Vector3(0f, 1f, 2f);

        d.tableCube = Scene.CreateObject("tableCube");
        d.tableCube.Transform.Position = new Vector3(1f, 0f, 0f);
        d.sink = Scene.CreateObject("sink");
        d.sink.Transform.Position = new Vector3(-5f, 0f, 0f);
        d.endLongGlassTarger = Scene.CreateObject("endLongGlassTarger");
        d.endLongGlassTarger.Transform.Position = new Vector3(0f, 0f, 3f);
        d.moto_finish = Inactive("moto_finish");
        d.mf2 = Inactive("mf2");
        d.CR = Inactive("CR");
        d.NeedToEmptyItems = [Scene.CreateObject("Clutter")];

        d.FFTDADI = Scene.CreateObject("FFTDADI");
        Strip = d.FFTDADI.AddComponent<FeelFreeToDragAndDropInventory>();
        Strip.Enabled = false;
        d.Paint_selection_panel = Scene.CreateObject("Paint_selection_panel");
        Panel = d.Paint_selection_panel.AddComponent<ClickInventory>();
        Panel.Enabled = false;

        d.LongGlass06CleanerNormal2 = Pattern(Size, 0.1f);
        d.LongGlass06CleanerLerp2 = Pattern(Size * 2, 0.2f);
        d.LongGlass06CleanerNormalD = Pattern(Size, 0.3f);
        d.LongGlass06CleanerLerpD = Pattern(Size, 0.4f);
        configure?.Invoke(d);
    }

    public ScriptedInput Input { get; } = new();

    public GlobalManager Director { get; }

    public Material GlassMaterial { get; }

    public Material StickMaterial { get; }

    public ClickInventory Panel { get; }

    public FeelFreeToDragAndDropInventory Strip { get; }

    public AnimatorController Controller(GameObject? go) => go!.GetComponent<AnimatorController>()!;

    public void Frame(float dt = 0.05f) => Runtime.Frame(dt);

    public void Frames(int n) => Frames(n, 0.05f);

    /// <summary>Starts the director (first frame) and puts it on <paramref name="step"/>.</summary>
    public void StartAt(int step)
    {
        Frame();
        Director.Steps = step;
    }

    /// <summary>Frames until <see cref="GlobalManager.Steps"/> differs from <paramref name="step"/>; the frames taken.</summary>
    public int FramesUntilLeaving(int step, int max = 200, float dt = 0.05f)
    {
        for (int n = 1; n <= max; n++)
        {
            Frame(dt);
            if (Director.Steps != step) return n;
        }

        throw new Xunit.Sdk.XunitException($"Step {step} never ended.");
    }

    /// <summary>A clamped square texture whose red channel is <paramref name="tag"/> and whose green and blue hold the pixel's column and row (mod 256).</summary>
    public static Texture2D Pattern(int size, float tag)
    {
        var t = new Texture2D(size, size) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) t.SetPixel(x, y, new Color(tag, (x % 256) / 255f, (y % 256) / 255f, 1f));
        }

        return t;
    }

    private Material PaintableMaterial(GameObject go, string name)
    {
        var m = new Material("Highball/PaintableGlass", name);
        m.SetTexture("_BumpMap2", Blank());
        m.SetTexture("_LerpTex", Blank());
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = m;
        return renderer.Material!;
    }

    private static Texture2D Blank() => new(Size, Size) { WrapMode = TextureWrapMode.Clamp };

    private GameObject Holder(string name, bool failure = false)
    {
        var holder = Tool(name, failure);
        var bottle = Scene.CreateObject("Bottle", holder.Transform);
        Scene.CreateObject("Emitter", bottle.Transform).AddComponent<ParticleEmitter>().PlayOnAwake = false;
        return holder;
    }

    private GameObject Tool(string name, bool failure = false)
    {
        var go = Scene.CreateObject(name);
        var c = go.AddComponent<AnimatorController>();
        c.AddState("Play", Clip(name));
        if (failure)
        {
            c.AddBool("Failure").AddState("Failure", Clip(name + "Failure"));
            c.AddTransition("Play", "Failure", t => t.When("Failure"));
        }

        c.Enabled = false;
        return go;
    }

    private GameObject Inactive(string name)
    {
        var go = Scene.CreateObject(name);
        go.SetActive(false);
        return go;
    }

    private static AnimationClip Clip(string name, bool loop = false) => new(name, ClipLength, loop);

    public override void Dispose()
    {
        if (GlobalManager.globalManager == Director) GlobalManager.globalManager = null;
        base.Dispose();
    }
}
