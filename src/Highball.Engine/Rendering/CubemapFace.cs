namespace Highball.Engine.Rendering;

/// <summary>Faces of a cube map, as bits of a face mask (all six = <see cref="All"/>).</summary>
[Flags]
public enum CubemapFace
{
    None = 0,
    PositiveX = 1,
    NegativeX = 2,
    PositiveY = 4,
    NegativeY = 8,
    PositiveZ = 16,
    NegativeZ = 32,
    All = 63,
}
