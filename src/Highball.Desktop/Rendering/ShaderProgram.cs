namespace Highball.Desktop.Rendering;

/// <summary>
/// A shader by the name materials use: one compiled pass per entry of <see cref="Passes"/> (image-effect shaders
/// have several), the properties it reads with their defaults, and how the scene pass draws it.
/// </summary>
public sealed class ShaderProgram(string name, GpuShader[] passes, IReadOnlyList<ShaderProperty> properties) : IDisposable
{
    public string Name { get; } = name;

    public IReadOnlyList<GpuShader> Passes { get; } = passes;

    public GpuShader Main => Passes[0];

    public IReadOnlyList<ShaderProperty> Properties { get; } = properties;

    /// <summary>
    /// Drawn after opaque objects, far to near, without depth writes, front faces only: the shader composites the
    /// surface behind each front face itself.
    /// </summary>
    public bool Transparent { get; init; }

    /// <summary>
    /// Per pass, a build that reads its source filtered, for a blit whose source is not the size of its destination;
    /// null (or past the end) where the pass's own build does that already.
    /// </summary>
    public IReadOnlyList<GpuShader?> ResamplingPasses { get; init; } = [];

    /// <summary>The build of <paramref name="pass"/> for a source of <paramref name="resampled"/> size.</summary>
    public GpuShader Pass(int pass, bool resampled) =>
        (resampled && pass < ResamplingPasses.Count ? ResamplingPasses[pass] : null) ?? Passes[pass];

    /// <summary>The pass that adds a glow to its source, drawn in two steps where the sizes allow; null for none.</summary>
    public GlowAddition? Glow { get; init; }

    /// <summary>Drawn without face culling (the liquid shows its inside as its surface).</summary>
    public bool TwoSided { get; init; }

    public void Dispose()
    {
        foreach (var p in Passes) p.Dispose();
        foreach (var p in ResamplingPasses) p?.Dispose();
        Glow?.Dispose();
    }
}
