namespace Highball.Engine.Rendering;

/// <summary>
/// A shader by name. Whether the device can run it is decided by the renderer when it compiles the shader;
/// it then sets <see cref="IsSupported"/>. Headless nothing is supported.
/// </summary>
public sealed class Shader
{
    public Shader(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public bool IsSupported { get; set; }

    public override string ToString() => $"Shader '{Name}'";
}
