using Highball.Engine.Core;
using Highball.Engine.Input;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.Sequences;

namespace Highball.Engine.Loop;

/// <summary>
/// The engine's host of one running game: the clock, input, developer log, random numbers, the level
/// registry and the current scene. <see cref="Frame"/> runs the phases of <see cref="FramePhase"/>, one line each.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private int? _pendingLoad;

    public GameRuntime(LevelRegistry? levels = null, IRenderer? renderer = null, int seed = 12345)
    {
        Levels = levels ?? new LevelRegistry();
        Renderer = renderer ?? new HeadlessRenderer();
        Random = new GameRandom(seed);
        Audio = new Audio.AudioService(() => Time.FrameCount);
    }

    public FrameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public IInputSource? InputSource { get; set; }

    /// <summary>When set, every script callback and system hook adds its wall-clock time here (off by default).</summary>
    public FrameProfiler? Profiler { get; set; }

    public DevLog Log { get; } = new();

    /// <summary>The run's sound: events in, a mix out. Headless unless the host adds a sink.</summary>
    public Audio.AudioService Audio { get; }

    public GameRandom Random { get; }

    public LevelRegistry Levels { get; }

    public IRenderer Renderer { get; set; }

    /// <summary>The renderer's GPU services (blits, temporary render textures, cube-map renders).</summary>
    public IGraphics Graphics => Renderer.Graphics;

    public LogicalScreen Screen { get; init; } = new();

    /// <summary>The running scene (an empty one until a level is loaded).</summary>
    public Scene CurrentScene { get; private set; } = null!;

    /// <summary>Scenes loaded so far, the first included.</summary>
    public int ScenesLoaded { get; private set; }

    /// <summary>Raised after every scene is built, the first one included, before its first frame.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Loads a level at once (for start-up and tests). During a frame use <see cref="LoadLevel"/>.</summary>
    public Scene LoadLevelNow(int buildIndex)
    {
        if (!Levels.TryGet(buildIndex, out var level))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No level has build index {buildIndex}.");
        }

        return ReplaceScene(level.Name, level.BuildIndex, level.Build);
    }

    /// <summary>Builds a scene from a builder at once (tests make fixture scenes this way).</summary>
    public Scene LoadSceneNow(Action<Scene> build, string name = "Fixture") => ReplaceScene(name, -1, build);

    /// <summary>An empty live scene to build into directly (tests).</summary>
    public Scene CreateEmptyScene(string name = "Fixture") => ReplaceScene(name, -1, _ => { });

    /// <summary>Requests a level load; it replaces the scene at the end of the current frame.</summary>
    public void LoadLevel(int buildIndex)
    {
        if (!Levels.TryGet(buildIndex, out _))
        {
            Log.WarningOnce($"level|{buildIndex}", $"No level has build index {buildIndex}; the load was ignored.");
            return;
        }

        _pendingLoad = buildIndex;
    }

    /// <summary>
    /// While set, <see cref="Frame"/> only draws the scene as it stands: no time passes (no frame time, no fixed
    /// steps, no frame counted), no input is sampled, and no script, sequence, animation or particle runs. A
    /// recording therefore holds no paused frames and a replay of it plays the same run.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Runs one frame with the given raw frame time in seconds (clamped to a safe value); while <see cref="Paused"/>, only draws.</summary>
    public void Frame(float rawDeltaTime)
    {
        var scene = CurrentScene ?? CreateEmptyScene("Empty");
        if (Paused)
        {
            Renderer.Render(scene);
            return;
        }

        // The frame time is made safe and the fixed steps it owes are counted.
        int steps = Time.BeginFrame(rawDeltaTime);
        Log.Frame = Time.FrameCount;
        float dt = Time.DeltaTime;

        scene.StartPending();
        for (int i = 0; i < steps; i++) scene.FixedStep(Time.FixedDeltaTime);
        Input.Advance(InputSource?.Sample(Time.FrameCount, dt) ?? InputFrame.Idle(Input.PointerPosition));
        scene.ProcessInput();
        scene.StartPending();
        scene.UpdateScripts();
        using (Profiler.Time(typeof(SequenceScheduler), "ResumeAll")) scene.Sequences.ResumeAll(dt, Time.FrameCount);
        scene.AfterSequences(dt);
        scene.LateUpdateScripts(dt);
        using (Profiler.Time(typeof(Scene), "FlushDestroyed")) scene.FlushDestroyed(dt);
        Renderer.Render(scene);
        LoadRequestedLevel();
    }

    private void LoadRequestedLevel()
    {
        if (_pendingLoad is not int index) return;
        _pendingLoad = null;
        LoadLevelNow(index);
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="deltaTime"/> seconds each.</summary>
    public void Frames(int count, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(deltaTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(deltaTime);
        }

        return condition();
    }

    private Scene ReplaceScene(string name, int buildIndex, Action<Scene> build)
    {
        CurrentScene?.Dispose();
        var scene = new Scene(this, name, buildIndex);
        CurrentScene = scene;
        Time.ResetScene();
        ScenesLoaded++;
        build(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    public void Dispose()
    {
        CurrentScene?.Dispose();
    }
}
