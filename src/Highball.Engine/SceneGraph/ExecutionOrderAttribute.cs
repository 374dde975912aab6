namespace Highball.Engine.SceneGraph;

/// <summary>Orders a script class's ticks: lower runs first; the default is 0; equal orders run in scene order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
