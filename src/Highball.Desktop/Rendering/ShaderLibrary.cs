namespace Highball.Desktop.Rendering;

/// <summary>
/// The GLSL programs by the shader names materials use. Unknown names draw with the lit program (and are
/// reported once by the renderer).
/// </summary>
public sealed class ShaderLibrary : IDisposable
{
    public const string Lit = "Highball/Lit";
    public const string Unlit = "Highball/Unlit";
    public const string Glass = "Highball/PaintableGlass";
    public const string Particles = "Highball/Particles";

    /// <summary>Texture properties of the glass, in texture-unit order.</summary>
    public static readonly string[] GlassSamplers = ["_MainTex", "_LerpTex", "_MainTex2", "_BumpMap", "_BumpMap2"];

    private readonly Dictionary<string, GpuShader> _byName = new(StringComparer.Ordinal);

    public ShaderLibrary(string shaderDirectory)
    {
        string Read(string file) => File.ReadAllText(Path.Combine(shaderDirectory, file));
        string meshVs = Read("mesh.vs");
        LitShader = Add(new GpuShader(Lit, meshVs, Read("lit.fs"), ["_MainTex"]));
        UnlitShader = Add(new GpuShader(Unlit, meshVs, Read("unlit.fs"), ["_MainTex"]));
        GlassShader = Add(new GpuShader(Glass, meshVs, Read("glass.fs"), GlassSamplers));
        ParticleShader = Add(new GpuShader(Particles, Read("particle.vs"), Read("particle.fs"), []));
    }

    public GpuShader LitShader { get; }

    public GpuShader UnlitShader { get; }

    public GpuShader GlassShader { get; }

    public GpuShader ParticleShader { get; }

    public bool TryGet(string name, out GpuShader shader) => _byName.TryGetValue(name, out shader!);

    private GpuShader Add(GpuShader s)
    {
        _byName[s.Name] = s;
        return s;
    }

    public void Dispose()
    {
        foreach (var s in _byName.Values) s.Dispose();
        _byName.Clear();
    }
}
