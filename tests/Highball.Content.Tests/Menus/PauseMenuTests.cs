using System.Numerics;
using Highball.Content.Autoplay;
using Highball.Content.Levels;
using Highball.Content.Menus;
using Highball.Content.Reporting;
using Highball.Engine.Input;
using Highball.Engine.Loop;
using Highball.Engine.Replay;
using Highball.Engine.UI;

namespace Highball.Content.Tests.Menus;

[Collection("Director")]
public sealed class PauseMenuTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(int level = GameLevels.OneBottleIndex, bool levelChanges = true)
        {
            Game = new GameRuntime(Catalog.ToRegistry());
            Game.LoadLevelNow(level);
            Pause = new PauseController(Game, Catalog, levelChanges);
            Game.InputSource = Pause.GameInput;
        }

        public LevelCatalog Catalog { get; } = GameLevels.CreateCatalog();

        public GameRuntime Game { get; }

        public PauseController Pause { get; }

        public void Key(Key key)
        {
            Pause.Add(InputEvent.KeyDown(key));
            Pause.Add(InputEvent.KeyUp(key));
        }

        /// <summary>Clicks the named button of the menu's page as a player would: an instant press and release on it.</summary>
        public void Click(string button)
        {
            var rect = (Pause.Menu.FindButton(button) ?? throw new InvalidOperationException($"no button {button} on the page")).GameObject
                .GetComponent<RectTransform>()!.ScreenRect;
            var at = new Vector2(rect.XMin + rect.Width / 2, rect.YMin + rect.Height / 2);
            Pause.Add(InputEvent.Move(at));
            Pause.Add(InputEvent.Down(at));
            Pause.Add(InputEvent.Up(at));
            for (int i = 0; i < 3; i++)
            {
                Pause.MenuFrame(1 / 60f);
                Game.Frame(1 / 60f);
            }
        }

        public void Dispose()
        {
            Pause.Dispose();
            Game.Dispose();
        }
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void PauseKey_StopsTheGame_AndAgainContinuesIt(Key key)
    {
        using var f = new Fixture();
        f.Game.Frames(5);
        f.Key(key);
        double elapsed = f.Game.Time.Elapsed;
        f.Game.Frames(20);

        Assert.True(f.Pause.Paused);
        Assert.Equal(elapsed, f.Game.Time.Elapsed);
        Assert.NotNull(f.Pause.Menu.FindButton(PauseMenu.ResumeName));
        Assert.NotEmpty(UIDrawList.Build(f.Pause.Menu.Scene).Commands);

        f.Key(key);
        f.Game.Frame(1 / 60f);
        Assert.False(f.Pause.Paused);
        Assert.True(f.Game.Time.Elapsed > elapsed);
    }

    [Fact]
    public void MainPage_Resume_Quit_AndTheLevelListWithStoryLevelsFirst()
    {
        using var f = new Fixture();
        f.Key(Key.Escape);
        f.Click(PauseMenu.ResumeName);
        Assert.False(f.Pause.Paused);

        f.Key(Key.Escape);
        f.Click(PauseMenu.LevelsName);
        Assert.True(f.Pause.Menu.ShowingLevels);
        var listed = f.Pause.Menu.Scene.FindDeep("Level List")!.Transform.Find("Rows")!;
        var names = Enumerable.Range(0, listed.ChildCount).Select(i => listed.GetChild(i).GameObject)
            .Where(go => go.GetComponent<Button>() is not null).Select(go => go.Name).ToList();
        var story = f.Catalog.Entries.Where(e => e.Index < GameLevels.ShowcaseIndex).Select(e => PauseMenu.LevelButtonName(e.Index));
        var stages = f.Catalog.Entries.Where(e => e.Index >= GameLevels.ShowcaseIndex).Select(e => PauseMenu.LevelButtonName(e.Index));
        Assert.Equal([.. story, .. stages, PauseMenu.BackName], names);
        Assert.Equal("OneBottle", f.Pause.Menu.FindButton(PauseMenu.LevelButtonName(GameLevels.OneBottleIndex))!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Content);

        f.Click(PauseMenu.BackName);
        Assert.False(f.Pause.Menu.ShowingLevels);
        f.Click(PauseMenu.QuitName);
        Assert.True(f.Pause.QuitRequested);
    }

    [Fact]
    public void LevelButtonLoadsThatLevel_AndRestartLoadsTheRunningOneAgain_BothContinuing()
    {
        using var f = new Fixture();
        f.Game.Frames(30);
        f.Key(Key.P);
        f.Click(PauseMenu.LevelsName);
        f.Click(PauseMenu.LevelButtonName(GameLevels.ThreeBottlesIndex));
        Assert.Equal(GameLevels.ThreeBottlesIndex, f.Game.CurrentScene.BuildIndex);
        Assert.False(f.Pause.Paused);

        f.Game.Frames(30);
        var before = f.Game.CurrentScene;
        f.Key(Key.P);
        f.Click(PauseMenu.RestartName);
        Assert.NotSame(before, f.Game.CurrentScene);
        Assert.Equal(GameLevels.ThreeBottlesIndex, f.Game.CurrentScene.BuildIndex);
        Assert.True(f.Game.Time.SceneElapsed < 0.1, $"the restarted level is {f.Game.Time.SceneElapsed} s in");
    }

    // The rows step the runtime's own settings (what the mixer reads), stop at 0 and 1, and say the new value.
    [Fact]
    public void VolumeRows_StepTheRuntimesSoundSettings_WithinZeroAndOne()
    {
        using var f = new Fixture();
        var audio = f.Game.Audio.Settings;
        f.Key(Key.Escape);

        f.Click($"{PauseMenu.SoundName}/Down");
        f.Click($"{PauseMenu.SoundName}/Down");
        Assert.Equal(0.8f, audio.SoundVolume, 5);
        Assert.Equal(1f, audio.MusicVolume);
        Assert.Equal("Sound 80 %", f.Pause.Menu.Scene.FindDeep(PauseMenu.SoundName)!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Content);

        f.Click($"{PauseMenu.MusicName}/Up");
        Assert.Equal(1f, audio.MusicVolume);
        for (int i = 0; i < 12; i++) f.Click($"{PauseMenu.MusicName}/Down");
        Assert.Equal(0f, audio.MusicVolume);
        Assert.Equal("Music 0 %", f.Pause.Menu.Scene.FindDeep(PauseMenu.MusicName)!.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Content);
        Assert.True(f.Pause.Paused);
    }

    [Fact]
    public void WithoutLevelChanges_TheMenuOffersNeitherRestartNorLevels()
    {
        using var f = new Fixture(levelChanges: false);
        f.Key(Key.Escape);
        Assert.Null(f.Pause.Menu.FindButton(PauseMenu.RestartName));
        Assert.Null(f.Pause.Menu.FindButton(PauseMenu.LevelsName));
        Assert.NotNull(f.Pause.Menu.FindButton(PauseMenu.QuitName));
    }

    // A pause in the middle (with the pointer roaming over the menu) must leave the run exactly as it ends unpaused.
    [Fact]
    public void PausedAndResumedRun_EndsInTheSameStateAsAnUnpausedOne()
    {
        var (plain, plainFrames) = PlayToEnd(pauseAt: null);
        var (paused, pausedFrames) = PlayToEnd(pauseAt: 400);

        Assert.Equal(plainFrames, pausedFrames);
        Assert.Equal(plain, paused);
    }

    [Fact]
    public void RunRecordedAcrossAPause_ReplaysToTheRecordedEndState()
    {
        ReplayFile file;
        using (var f = new Fixture())
        {
            var recorder = new RecordingInputSource(f.Game, new AutoPlayer(f.Game));
            f.Game.InputSource = recorder;
            f.Game.Frames(300);
            f.Key(Key.P);
            f.Game.Frames(90, 0.03f);
            f.Key(Key.P);
            f.Game.Frames(300);
            file = recorder.ToReplay(GameLevels.OneBottleIndex, 12345, null);
            Assert.Equal(600, file.Frames.Count);
        }

        using var again = new GameRuntime(GameLevels.CreateRegistry());
        again.LoadLevelNow(file.Level);
        var replay = new ReplayInputSource(file);
        again.InputSource = replay;
        while (!replay.Finished) again.Frame(replay.NextDeltaTime());

        Assert.Equal(file.EndHash, SceneHash.Compute(again.CurrentScene));
    }

    private static (ulong Hash, int Frames) PlayToEnd(int? pauseAt)
    {
        using var f = new Fixture();
        f.Game.InputSource = new AutoPlayer(f.Game);
        for (int frame = 0; frame < 20000; frame++)
        {
            if (f.Game.CurrentScene.FindFirst<IRunReportSource>() is { Finished: true }) return (SceneHash.Compute(f.Game.CurrentScene), f.Game.Time.FrameCount);
            if (frame == pauseAt)
            {
                f.Key(Key.Escape);
                for (int i = 0; i < 60; i++)
                {
                    f.Pause.Add(InputEvent.Move(new Vector2(540, 400 + 20 * i)));
                    f.Pause.MenuFrame(1 / 60f);
                    f.Game.Frame(1 / 60f);
                }

                Assert.True(f.Pause.Paused);
                f.Click(PauseMenu.ResumeName);
                Assert.False(f.Pause.Paused);
            }

            f.Game.Frame(1 / 60f);
        }

        throw new InvalidOperationException("the run did not finish");
    }
}
