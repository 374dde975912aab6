using Highball.Engine.SceneGraph;

namespace Highball.Engine.Decals;

/// <summary>Refreshes the scene's decal projectors once per frame, after the late ticks have moved things.</summary>
public sealed class DecalSystem : ISceneSystem
{
    private readonly List<DecalProjector> _projectors = [];

    public static DecalSystem For(Scene scene) => scene.GetOrAddSystem(static _ => new DecalSystem());

    public IReadOnlyList<DecalProjector> Projectors => _projectors;

    internal void Register(DecalProjector projector)
    {
        if (!_projectors.Contains(projector)) _projectors.Add(projector);
    }

    void ISceneSystem.AfterLateUpdate(float deltaTime)
    {
        foreach (var p in _projectors.ToArray())
        {
            if (p.IsActiveAndEnabled && !p.IsDestroyPending) p.Refresh();
        }
    }

    void ISceneSystem.AfterFlush() => _projectors.RemoveAll(static p => p.IsDestroyed);

    void IDisposable.Dispose() => _projectors.Clear();
}
