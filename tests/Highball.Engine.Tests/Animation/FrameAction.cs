using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.Animation;

/// <summary>A script that runs an action in its per-frame tick, given the frame number.</summary>
internal sealed class FrameAction : Script
{
    public Action<int>? OnUpdate;

    protected internal override void Update() => OnUpdate?.Invoke(Runtime.Time.FrameCount);
}
