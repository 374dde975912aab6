using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.SceneGraph;

/// <summary>A script whose ticks run test-supplied actions.</summary>
public sealed class ActionScript : Script
{
    public Action<ActionScript>? OnStart;
    public Action<ActionScript>? OnUpdate;
    public Action<ActionScript>? OnLate;

    protected internal override void Start() => OnStart?.Invoke(this);

    protected internal override void Update() => OnUpdate?.Invoke(this);

    protected internal override void LateUpdate() => OnLate?.Invoke(this);

    public float Dt => DeltaTime;
}
