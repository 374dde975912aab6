namespace Highball.Engine.Rendering;

/// <summary>Draws the shared mesh of the <see cref="MeshFilter"/> on the same object with its materials (one per submesh slot).</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh to draw: the mesh filter's, or null when the object has none.</summary>
    public Mesh? Mesh => GameObject.GetComponent<MeshFilter>()?.Mesh;
}
