namespace Highball.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the light object's +z.</summary>
    Directional = 0,

    /// <summary>Rays from the light object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point = 1,
}
