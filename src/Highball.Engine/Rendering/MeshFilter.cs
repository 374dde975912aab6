using Highball.Engine.SceneGraph;

namespace Highball.Engine.Rendering;

/// <summary>Holds the (shared) mesh of an object; renderers and mesh colliders read it.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh;
}
