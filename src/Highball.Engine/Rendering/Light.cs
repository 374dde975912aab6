using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Rendering;

/// <summary>A light. Directional lights shine along the object's +z; point lights from its position.</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;

    public Color Color = Color.White;

    /// <summary>Multiplier of <see cref="Color"/>.</summary>
    public float Intensity = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range = 10f;

    /// <summary>Layers this light lights, one bit per layer.</summary>
    public int CullingMask = -1;
}
