using Raylib_cs;

namespace Highball.Desktop.Rendering;

/// <summary>
/// A compiled GLSL program with the raylib material that draws with it. Each 2D sampler is registered in a 2D map
/// slot of the material (slot i binds to unit i in <c>DrawMesh</c>), a cube sampler in the cube-map slot; other
/// uniforms are looked up by name once.
/// </summary>
public sealed unsafe class GpuShader : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private readonly int[] _slots;
    private Material _material;

    public GpuShader(string name, string vertexSource, string fragmentSource, IReadOnlyList<ShaderSampler> samplers)
    {
        if (samplers.Count(s => !s.Cube) > 7) throw new ArgumentException("At most seven 2D samplers fit the material's 2D map slots.", nameof(samplers));
        if (samplers.Count(s => s.Cube) > 1) throw new ArgumentException("At most one cube sampler fits the material's cube-map slot.", nameof(samplers));
        Name = name;
        Samplers = samplers;
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"Shader '{name}' did not compile.");
        _slots = new int[samplers.Count];
        int unit = 0;
        for (int i = 0; i < samplers.Count; i++)
        {
            int loc = Raylib.GetShaderLocation(Shader, samplers[i].Name);
            if (samplers[i].Cube)
            {
                Shader.Locs[(int)ShaderLocationIndex.MapCubemap] = loc;
                _slots[i] = (int)MaterialMapIndex.Cubemap;
            }
            else
            {
                Shader.Locs[(int)ShaderLocationIndex.MapAlbedo + unit] = loc;
                _slots[i] = unit++;
            }
        }

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public string Name { get; }

    public Shader Shader { get; }

    public IReadOnlyList<ShaderSampler> Samplers { get; }

    public ref Material Material => ref _material;

    /// <summary>The uniform's location, or −1 when the program does not use it.</summary>
    public int Location(string uniform)
    {
        if (!_locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, uniform);
            _locations[uniform] = loc;
        }

        return loc;
    }

    /// <summary>Puts the texture (2D, or a cube map for a cube sampler) in the sampler's map slot.</summary>
    public void SetSampler(int sampler, Texture2D texture) => _material.Maps[_slots[sampler]].Texture = texture;

    public void Set(string uniform, float value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
    }

    public void Set(string uniform, int value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Int);
    }

    public void Set(string uniform, System.Numerics.Vector2 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec2);
    }

    public void Set(string uniform, System.Numerics.Vector3 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    public void Set(string uniform, System.Numerics.Vector4 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
    }

    public void SetArray(string uniform, System.Numerics.Vector4[] values, int count)
    {
        int loc = Location(uniform);
        if (loc >= 0 && count > 0) Raylib.SetShaderValueV(Shader, loc, values, ShaderUniformDataType.Vec4, count);
    }

    public void Dispose()
    {
        // The maps array only: the textures belong to the texture caches and the shader is unloaded here.
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(Shader);
    }
}
