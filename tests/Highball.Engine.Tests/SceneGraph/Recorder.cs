using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.SceneGraph;

/// <summary>A script that writes each lifecycle call into a shared journal as "Tag.Method".</summary>
public class Recorder : Script
{
    public List<string> Journal = [];
    public string Tag = "";

    protected internal override void OnCreated() => Journal.Add($"{Tag}.Created");

    protected internal override void Start() => Journal.Add($"{Tag}.Start");

    protected internal override void Update() => Journal.Add($"{Tag}.Update");

    protected internal override void FixedUpdate() => Journal.Add($"{Tag}.Fixed");

    protected internal override void LateUpdate() => Journal.Add($"{Tag}.Late");

    protected internal override void OnEnable() => Journal.Add($"{Tag}.Enable");

    protected internal override void OnDisable() => Journal.Add($"{Tag}.Disable");

    protected internal override void OnDestroyed() => Journal.Add($"{Tag}.Destroyed");
}

[ExecutionOrder(-100)]
public sealed class EarlyRecorder : Recorder;
