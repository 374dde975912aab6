using Highball.Engine.SceneGraph;

namespace Highball.Engine.Animation;

/// <summary>
/// Advances the scene's animation controllers once per frame, after timed sequences (order 0, before
/// particles), with the frame time. Controllers register when created in the live scene (templates never
/// are; their clones are) and are dropped after the flush that destroys them. Controllers switched off, on
/// inactive objects or pending destruction are skipped; one that throws is logged and tried again next frame.
/// </summary>
public sealed class AnimationSystem : ISceneSystem
{
    private readonly List<AnimatorController> _controllers = [];

    public int Order => SystemOrder.Default;

    /// <summary>Registered controllers, in creation order.</summary>
    public IReadOnlyList<AnimatorController> Controllers => _controllers;

    internal void Register(AnimatorController controller)
    {
        if (!_controllers.Contains(controller)) _controllers.Add(controller);
    }

    public void AfterSequences(float deltaTime)
    {
        // Controllers created while applying (a custom binding that clones) start next frame.
        int count = _controllers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _controllers[i];
            if (c.IsDestroyed || c.IsDestroyPending || !c.IsActiveAndEnabled) continue;
            try
            {
                c.Advance(deltaTime);
            }
            catch (Exception ex)
            {
                c.Runtime.Log.Exception($"AnimatorController.Advance on '{c.Name}'", ex);
            }
        }
    }

    public void AfterFlush() => _controllers.RemoveAll(static c => c.IsDestroyed);

    public void Dispose() => _controllers.Clear();
}
