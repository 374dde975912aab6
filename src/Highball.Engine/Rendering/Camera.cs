using Highball.Engine.Core;
using Highball.Engine.Scene;

namespace Highball.Engine.Rendering;

/// <summary>
/// A camera looking along its object's +z. Field of view is vertical, in degrees; clip planes in world units.
/// Cameras with a lower <see cref="Depth"/> draw first; the scene's <see cref="Scene.Scene.MainCamera"/> draws to the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;
    public float NearClip = 0.05f;
    public float FarClip = 200f;
    public bool Orthographic;

    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize = 5f;

    public Color ClearColor = new(0.12f, 0.12f, 0.16f, 1f);

    /// <summary>Draw order among cameras: lower first.</summary>
    public int Depth;

    /// <summary>Layers this camera draws, one bit per layer (all by default).</summary>
    public int CullingMask = -1;
}
