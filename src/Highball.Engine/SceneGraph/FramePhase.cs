namespace Highball.Engine.SceneGraph;

/// <summary>
/// The phases of one frame, in the order <see cref="Loop.GameRuntime.Frame"/> runs them, with who takes part in
/// each. The scene's systems join the phases that have an <see cref="ISceneSystem"/> hook; within a phase they run
/// by <see cref="ISceneSystem.Order"/> (see <see cref="SystemOrder"/>), then by when they were added.
/// </summary>
public enum FramePhase
{
    /// <summary>Scripts due to start are started, in execution order (again before <see cref="Update"/>).</summary>
    Start,

    /// <summary>Per owed fixed step: the scripts' physics ticks, then systems: physics (step, contact reports), fluids.</summary>
    FixedStep,

    /// <summary>Input is sampled from the input source; systems route it: UI pointer events.</summary>
    ProcessInput,

    /// <summary>The scripts' per-frame ticks.</summary>
    Update,

    /// <summary>Timed sequences resume, once each, in the order they were started.</summary>
    Sequences,

    /// <summary>Systems: animation, then particles.</summary>
    AfterSequences,

    /// <summary>The scripts' late ticks.</summary>
    LateUpdate,

    /// <summary>Systems: decals follow their targets, then whatever reads the settled frame (sound cues).</summary>
    AfterLateUpdate,

    /// <summary>Destroyed objects and components are removed; systems (physics, UI, animation, decals) forget them.</summary>
    Flush,

    /// <summary>The renderer draws; a requested level load then replaces the scene.</summary>
    Render,
}
