using System.Numerics;

namespace Highball.Desktop.Rendering;

/// <summary>
/// A uniform a shader reads from its material: a float or a four-float vector (colours and vectors alike), with
/// the value used when the material does not hold the property.
/// </summary>
public readonly record struct ShaderProperty(string Name, bool IsFloat, Vector4 Default)
{
    public static ShaderProperty Float(string name, float value) => new(name, true, new Vector4(value, 0f, 0f, 0f));

    public static ShaderProperty Vector(string name, float x, float y, float z, float w) => new(name, false, new Vector4(x, y, z, w));
}
