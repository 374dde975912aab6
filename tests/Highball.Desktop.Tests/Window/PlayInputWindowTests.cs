using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Highball.Content.Levels;
using Highball.Content.Menus;
using Highball.Desktop.Input;
using Highball.Desktop.Windowing;
using Highball.Engine.Loop;
using Highball.Engine.UI;
using Xunit.Abstractions;

namespace Highball.Desktop.Tests.Window;

/// <summary>The built game in a window on a small virtual screen, played with real X input: the quickest clicks and key taps.</summary>
public sealed class PlayInputWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void OnALaptopScreen_TheWindowFits_AnInstantClickStartsABottle_AndEscapePausesUntilResumeIsClickedInFullscreen()
    {
        Skip.If(VirtualScreen.Missing is not null, VirtualScreen.Missing);
        var (button, _) = FirstPaintButton();
        var resume = MenuButton(PauseMenu.ResumeName);
        var dir = Directory.CreateTempSubdirectory("highball-input-").FullName;
        string report = Path.Combine(dir, "report.json");
        using var screen = VirtualScreen.Start(1366, 768);
        var log = new StringBuilder();
        using var game = screen.StartGame(log, "--level", GameLevels.FullIndex.ToString(), "--frames", "500", "--report", report);
        try
        {
            var window = screen.WaitForWindow(game);
            var shown = Stopwatch.StartNew();
            output.WriteLine($"window {window.Width}x{window.Height} at {window.X},{window.Y}");
            Assert.True(window.X >= 0 && window.Y >= 0 && window.X + window.Width <= 1366 && window.Y + window.Height <= 768, "the window reaches off the screen");
            Assert.Equal(WindowFit.Fit(1366, 768, 1080, 1920, (0, 0)), (window.Width, window.Height));

            var box = Letterbox.Fit(window.Width, window.Height, 1080, 1920);
            ClickWhenShown(screen, window, box.ToWindow(button), game, log);
            Thread.Sleep(500);

            screen.Xdo("key", "Escape");
            Thread.Sleep(1500);
            string a = Path.Combine(dir, "paused-a.png"), b = Path.Combine(dir, "paused-b.png");
            ShowcaseRuns.Run("import", ["-display", screen.Display, "-window", "root", a]);
            Thread.Sleep(2000);
            ShowcaseRuns.Run("import", ["-display", screen.Display, "-window", "root", b]);
            Assert.False(game.HasExited, "Escape ended the game");
            Assert.True(File.ReadAllBytes(a).SequenceEqual(File.ReadAllBytes(b)), "the paused picture changed: the game kept running");

            // Fullscreen letterboxes the portrait screen in the middle of the monitor; the click must still land.
            screen.Xdo("key", "F11");
            Thread.Sleep(1000);
            var full = screen.WaitForWindow(game);
            Assert.Equal((0, 0, 1366, 768), (full.X, full.Y, full.Width, full.Height));
            double pausedFor = 4.5;
            Click(screen, full.Id, Letterbox.Fit(full.Width, full.Height, 1080, 1920).ToWindow(resume));
            Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not run on to its last frame after Resume");
            double wall = shown.Elapsed.TotalSeconds;
            output.WriteLine(log.ToString());

            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var r = doc.RootElement;
            double simulated = r.GetProperty("simulatedSeconds").GetDouble();
            output.WriteLine($"simulated {simulated:0.00} s over {wall:0.00} s shown, paused about {pausedFor} s");
            Assert.Equal(500, r.GetProperty("frames").GetInt32());
            Assert.Equal(1, r.GetProperty("director").GetProperty("buttonDown").GetInt32());
            Assert.True(simulated < wall - pausedFor + 0.5, $"simulated time ran on during the pause: {simulated:0.00} s of {wall:0.00} s");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            Directory.Delete(dir, recursive: true);
        }
    }

    // The failure run needs one bottle, then plays on its own to the sticker stage, which waits for Space or stickers.
    [SkippableFact]
    public void InstantSpaceInTheStickerStage_ClosesIt_AndQuitInThePauseMenuEndsTheRunWithItsReport()
    {
        Skip.If(VirtualScreen.Missing is not null, VirtualScreen.Missing);
        var (button, readyAfter) = FirstPaintButton(GameLevels.FailureIndex);
        double stickersAfter = SecondsToStep(GameLevels.FailureIndex, 9);
        var quit = MenuButton(PauseMenu.QuitName);
        var dir = Directory.CreateTempSubdirectory("highball-input-").FullName;
        string report = Path.Combine(dir, "report.json");
        using var screen = VirtualScreen.Start(1366, 768);
        var log = new StringBuilder();
        using var game = screen.StartGame(log, "--level", GameLevels.FailureIndex.ToString(), "--report", report);
        try
        {
            var window = screen.WaitForWindow(game);
            var box = Letterbox.Fit(window.Width, window.Height, 1080, 1920);
            ClickWhenShown(screen, window, box.ToWindow(button), game, log);
            // Space means something in the sticker stage only; the taps go on until well after it must have come
            // (the game's time runs behind the wall clock on a loaded machine).
            var tapping = Stopwatch.StartNew();
            while (tapping.Elapsed.TotalSeconds < stickersAfter - readyAfter + 12)
            {
                screen.Xdo("key", "space");
                Thread.Sleep(700);
            }

            screen.Xdo("key", "p");
            Thread.Sleep(500);
            Click(screen, window.Id, box.ToWindow(quit));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "Quit did not end the game");
            game.WaitForExit();
            output.WriteLine(log.ToString());
            Assert.Equal(0, game.ExitCode);

            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var director = doc.RootElement.GetProperty("director");
            output.WriteLine(director.ToString());
            Assert.True(director.GetProperty("buttonDown").GetInt32() >= 1, "the instant click started no bottle");
            Assert.True(director.GetProperty("Steps").GetInt32() >= 10, "the sticker stage is still open after Space");
            Assert.Equal(0, director.GetProperty("FFTDADINum").GetInt32());
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            Directory.Delete(dir, recursive: true);
        }
    }

    // Simulated seconds the level takes to reach a director step when the built-in player plays it headless.
    private static double SecondsToStep(int level, int step)
    {
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        rt.LoadLevelNow(level);
        rt.InputSource = new Content.Autoplay.AutoPlayer(rt);
        Assert.True(rt.RunUntil(() => rt.CurrentScene.FindFirst<Game.Director.GlobalManager>()?.Steps >= step, 3000), $"step {step} never came");
        return rt.Time.Elapsed;
    }

    // Waits for the button to be drawn and settled where it will be clicked, then clicks it at once.
    private static void ClickWhenShown(VirtualScreen screen, (string Id, int X, int Y, int Width, int Height) window, Vector2 at, Process game, StringBuilder log)
    {
        bool shown = screen.WaitForColour(window.X + (int)at.X, window.Y + (int)at.Y, TimeSpan.FromSeconds(90));
        Assert.True(shown, $"the paint button never appeared at {at} in {window} (game {(game.HasExited ? $"exited with {game.ExitCode}" : "running")}):\n{log}");
        // The button shows while its panel is still sliding in and takes presses once the slide is over; on a busy
        // machine (15 fps, frames capped at 0.1 s) the game's time runs behind the wall clock, so allow it time.
        Thread.Sleep(1500);
        Click(screen, window.Id, at);
    }

    // An instant click, and the pointer moved away right after it: the press and release count where they happened.
    private static void Click(VirtualScreen screen, string window, Vector2 at) =>
        screen.Xdo("mousemove", "--window", window, ((int)at.X).ToString(), ((int)at.Y).ToString(), "click", "1", "mousemove", "--window", window, "5", "5");

    // The first paint button's centre (logical pixels) once the panel has opened and settled, and the simulated
    // seconds that takes, from the level played headless.
    private static (Vector2 Centre, double Seconds) FirstPaintButton(int level = GameLevels.FullIndex)
    {
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        var scene = rt.LoadLevelNow(level);
        Vector2? last = null;
        for (int frame = 0; frame < 1200; frame++)
        {
            rt.Frame(1 / 60f);
            if (scene.FindDeep("Paint button 0")?.GetComponent<RectTransform>() is not { } rect) continue;
            var r = rect.ScreenRect;
            var centre = new Vector2(r.XMin + r.Width / 2, r.YMin + r.Height / 2);
            bool clickable = UISystem.For(scene).HitTest(centre) == rect.GameObject;
            if (clickable && last == centre) return (centre, rt.Time.Elapsed);
            last = clickable ? centre : null;
        }

        throw new InvalidOperationException("the paint panel never opened");
    }

    private static Vector2 MenuButton(string name)
    {
        // Laid out as the game lays it out: with the volume rows of the runtime's sound settings.
        using var menu = new PauseMenu(new LogicalScreen(), GameLevels.CreateCatalog().Entries, () => { }, () => { }, _ => { }, () => { },
            audio: new Engine.Audio.AudioSettings());
        var r = menu.FindButton(name)!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.XMin + r.Width / 2, r.YMin + r.Height / 2);
    }
}
