using Highball.Engine.SceneGraph;

namespace Highball.Game.Tests.Liquids;

/// <summary>Counts physics ticks and records a value after each (add it after the scripts it watches).</summary>
public sealed class TickProbe : Script
{
    public Func<float>? Watch;

    public List<float> Values { get; } = [];

    protected override void FixedUpdate() => Values.Add(Watch?.Invoke() ?? 0f);
}
