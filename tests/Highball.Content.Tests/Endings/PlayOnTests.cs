using System.Numerics;
using Highball.Content.Autoplay;
using Highball.Content.Endings;
using Highball.Content.Guidance;
using Highball.Content.Levels;
using Highball.Content.Pictures;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Director;

namespace Highball.Content.Tests.Endings;

/// <summary>The built-in player at the end of each run: it takes the next step the screen offers, so play goes on.</summary>
[Collection("Director")]
public class PlayOnTests
{
    private const float Dt = 1 / 60f;

    /// <summary>What the end of a run showed before the next level was loaded.</summary>
    private sealed record Ending(int LoadedLevel, bool PromptShown, bool ButtonsShown, bool GlassInView, bool BottleInView, int Errors);

    private static Ending PlayOn(int level, float maxSeconds = 90f)
    {
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        rt.LoadLevelNow(level);
        rt.InputSource = new AutoPlayer(rt);
        var first = rt.CurrentScene;
        bool prompt = false, buttons = false, glass = false, bottle = false;
        while (ReferenceEquals(rt.CurrentScene, first) && rt.Time.Elapsed < maxSeconds)
        {
            rt.Frame(Dt);
            if (!ReferenceEquals(rt.CurrentScene, first)) break;
            var end = first.FindFirst<EndPanel>()!;
            var d = first.FindFirst<GlobalManager>()!;
            prompt |= (end.prompt!.ActiveInHierarchy || (d.mf2?.ActiveInHierarchy ?? false)) && d.Steps == 21;
            if (end.Shown && !buttons)
            {
                buttons = true;
                var camera = first.MainCamera!;
                glass = OnScreen(rt, camera, d.LongGlass06!.Transform.Position);
                bottle = d.sprayBottle01s.Length < 2 || OnScreen(rt, camera, d.sprayBottle01s[1].Transform.Position);
            }
        }

        GlobalManager.globalManager = null;
        return new Ending(rt.CurrentScene.BuildIndex, prompt, buttons, glass, bottle, rt.Log.ExceptionCount);
    }

    private static bool OnScreen(GameRuntime rt, Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return s.Z > 0f && s.X is > 0f && s.X < rt.Screen.Width && s.Y > 0f && s.Y < rt.Screen.Height;
    }

    [Fact]
    public void OneBottleRun_ShowsThePrompt_ThenTheTapReloads()
    {
        var e = PlayOn(GameLevels.OneBottleIndex);
        Assert.True(e.PromptShown, "no prompt while the final tap was awaited");
        Assert.Equal(DecoratingLevel.OneBottle.LoadLevelNum, e.LoadedLevel);
        Assert.Equal(0, e.Errors);
    }

    [Fact]
    public void FailureRun_OffersItsButtons_AndThePlayerTriesAgain()
    {
        var e = PlayOn(GameLevels.FailureIndex);
        Assert.True(e.ButtonsShown);
        Assert.Equal(GameLevels.FailureIndex, e.LoadedLevel);
        Assert.Equal(0, e.Errors);
    }

    [Fact]
    public void AutomaticRun_KeepsTheCollapseInView_ThenThePlayerWatchesAgain()
    {
        var e = PlayOn(GameLevels.AutoSprayIndex);
        Assert.True(e.ButtonsShown);
        Assert.True(e.GlassInView, "the glass left the picture");
        Assert.True(e.BottleInView, "bottle 1 left the picture");
        Assert.Equal(GameLevels.AutoSprayIndex, e.LoadedLevel);
        Assert.Equal(0, e.Errors);
    }

    /// <summary>A host renderer that "draws" the glass as a small flat picture and writes it like the window does.</summary>
    private sealed class FakeCamera(string folder) : IRenderer, IGlassPictureTaker
    {
        private readonly HeadlessRenderer _inner = new();
        private readonly List<(GameObject, Action<PictureResult>)> _pending = [];

        public IGraphics Graphics => _inner.Graphics;

        public PictureResult? LastPicture { get; private set; }

        public int Requests { get; private set; }

        public void RequestGlassPicture(GameObject glass, Action<PictureResult> done)
        {
            Requests++;
            _pending.Add((glass, done));
        }

        public void Render(Scene scene)
        {
            _inner.Render(scene);
            foreach (var (_, done) in _pending)
            {
                var t = new Texture2D(8, 8);
                LastPicture = PictureWriter.Write(t.EncodePng(), folder, DateTime.Now, scene.Runtime.Time.Elapsed);
                done(LastPicture);
            }

            _pending.Clear();
        }
    }

    public static TheoryData<string, bool> Folders => new() { { "writable", true }, { "blocked", false } };

    [Theory]
    [MemberData(nameof(Folders))]
    public void SKey_AtTheFailureEnd_SavesAPicture_OrSaysWhyNot(string kind, bool writable)
    {
        var dir = Directory.CreateTempSubdirectory("highball-save-").FullName;
        try
        {
            string folder = Path.Combine(dir, PictureFolder.AppFolder);
            if (!writable) File.WriteAllText(folder, "in the way");
            var camera = new FakeCamera(folder);
            using var rt = new GameRuntime(GameLevels.CreateRegistry(), camera);
            var scene = rt.LoadLevelNow(GameLevels.FailureIndex);
            rt.InputSource = new AutoPlayer(rt);
            var end = scene.FindFirst<EndPanel>()!;
            while (!end.Shown && rt.Time.Elapsed < 90f) rt.Frame(Dt);
            Assert.True(end.Shown, kind);

            var keys = new ScriptedInput();
            keys.Key(Key.S).Idle(3);
            rt.InputSource = keys;
            for (int i = 0; i < 4; i++) rt.Frame(Dt);

            Assert.Equal(1, camera.Requests);
            Assert.True(end.notice!.ActiveInHierarchy);
            string message = TextPlates.Label(end.notice).Content;
            Assert.Same(rt.CurrentScene, scene);
            if (writable)
            {
                var file = Assert.Single(Directory.GetFiles(folder, "*.png"));
                Assert.Equal(8, Texture2D.LoadPngFile(file).Width);
                Assert.Contains(Path.GetFileName(file), message);
            }
            else
            {
                Assert.Contains("cannot be written", message);
            }

            Assert.Equal(0, rt.Log.ExceptionCount);
        }
        finally
        {
            GlobalManager.globalManager = null;
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void SavePicture_WithoutAWindow_SaysSo()
    {
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        var scene = rt.LoadLevelNow(GameLevels.FailureIndex);
        rt.Frame(Dt);
        var end = scene.FindFirst<EndPanel>()!;
        end.SavePicture();
        Assert.Contains("window", TextPlates.Label(end.notice!).Content);
        GlobalManager.globalManager = null;
    }
}
