using Highball.Engine.SceneGraph;

namespace Highball.Game.Liquids;

/// <summary>Marks a stream's water body. It has no behaviour of its own.</summary>
public class TriangleAndSkeleton : Script
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }

    public void KillTriangleAndSkeleton()
    {
    }
}
