using System.Numerics;
using Highball.Engine.Rendering;

namespace Highball.Engine.UI;

/// <summary>
/// Fills its element's rectangle with <see cref="Texture"/> tinted by the colour, or with the plain colour when
/// there is no texture. A non-zero <see cref="Border"/> draws the texture nine-sliced: the corners keep their size,
/// the edges stretch along one axis and the centre along both.
/// </summary>
public sealed class Image : Graphic
{
    public Texture2D? Texture;

    /// <summary>Nine-slice borders (left, bottom, right, top) in texture pixels, drawn at the same size in local pixels.</summary>
    public Vector4 Border;

    public bool IsNineSliced => Texture is not null && Border != Vector4.Zero;
}
