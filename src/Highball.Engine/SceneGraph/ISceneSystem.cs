using Highball.Engine.Input;

namespace Highball.Engine.SceneGraph;

/// <summary>
/// A per-scene engine service that takes part in the frame (physics, UI routing, animation, particles...).
/// Each hook is optional and runs in the <see cref="FramePhase"/> of its name. Within a phase, systems run by
/// <see cref="Order"/> (lower first), then by when they were added. The scene disposes its systems when it is unloaded.
/// </summary>
public interface ISceneSystem : IDisposable
{
    int Order => SystemOrder.Default;

    /// <summary>Inside each fixed step, after the scripts' physics ticks: step the simulation, report contacts.</summary>
    void FixedStep(float fixedDeltaTime)
    {
    }

    /// <summary>After input is sampled and before the per-frame ticks: route pointer events.</summary>
    void ProcessInput(InputState input)
    {
    }

    /// <summary>After timed sequences resume: animation controllers, then particles.</summary>
    void AfterSequences(float deltaTime)
    {
    }

    /// <summary>After the late ticks, before destroyed objects are removed.</summary>
    void AfterLateUpdate(float deltaTime)
    {
    }

    /// <summary>After the destroy flush: forget components that left the scene.</summary>
    void AfterFlush()
    {
    }

    void IDisposable.Dispose()
    {
    }
}
