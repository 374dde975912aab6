using System.Numerics;
using Highball.Engine.Rendering;
using EngineMaterial = Highball.Engine.Rendering.Material;

namespace Highball.Desktop.Rendering;

/// <summary>
/// Hands a material's values to a compiled pass: every property the shader declares gets the material's value
/// (a colour or a vector for four-float uniforms, a float for floats) or the shader's default when the material
/// lacks it, so values never leak from the previous draw; every sampler gets its texture (or its fallback) and
/// its scale and offset as "NAME_ST" = (scale.x, scale.y, offset.x, offset.y), and "NAME_Set" = 1 when the
/// material holds a texture there (0 when the fallback is bound).
/// </summary>
public static class MaterialBinder
{
    public static void SetUniforms(GpuShader gpu, ShaderProgram program, EngineMaterial? material)
    {
        foreach (var p in program.Properties)
        {
            if (p.IsFloat)
            {
                gpu.Set(p.Name, ResolveFloat(material, p));
            }
            else
            {
                gpu.Set(p.Name, ResolveVector(material, p));
            }
        }
    }

    public static float ResolveFloat(EngineMaterial? material, ShaderProperty p) =>
        material is not null && material.TryGetFloat(p.Name, out float f) ? f : p.Default.X;

    public static Vector4 ResolveVector(EngineMaterial? material, ShaderProperty p)
    {
        if (material is null) return p.Default;
        if (material.TryGetColor(p.Name, out var c)) return new Vector4(c.R, c.G, c.B, c.A);
        if (material.TryGetVector(p.Name, out var v)) return v;
        return p.Default;
    }

    /// <summary>The "NAME_ST" value of a texture property.</summary>
    public static Vector4 ScaleOffset(EngineMaterial? material, string name)
    {
        if (material is null) return new Vector4(1f, 1f, 0f, 0f);
        var s = material.GetTextureScale(name);
        var o = material.GetTextureOffset(name);
        return new Vector4(s.X, s.Y, o.X, o.Y);
    }

    /// <summary>Uniforms and samplers for a mesh draw; <paramref name="resolve"/> turns a texture into its GPU copy.</summary>
    public static void Bind(GpuShader gpu, ShaderProgram program, EngineMaterial? material, Func<ITexture?, ShaderSampler, Raylib_cs.Texture2D> resolve)
    {
        SetUniforms(gpu, program, material);
        for (int i = 0; i < gpu.Samplers.Count; i++)
        {
            var s = gpu.Samplers[i];
            var texture = material?.GetTexture(s.Name);
            gpu.SetSampler(i, resolve(texture, s));
            if (s.Cube) continue;
            gpu.Set(s.Name + "_ST", ScaleOffset(material, s.Name));
            // Lets a shader skip work that a fallback texture makes a no-op (a flat normal map).
            gpu.Set(s.Name + "_Set", texture is null ? 0f : 1f);
        }
    }
}
