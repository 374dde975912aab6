namespace Highball.Desktop.Rendering;

/// <summary>What a sampler shows when its material holds no texture under the name.</summary>
public enum SamplerFallback
{
    White,
    Black,
    FlatNormal,
}

/// <summary>A texture a shader samples by property name; <see cref="Cube"/> for a <c>samplerCube</c>.</summary>
public readonly record struct ShaderSampler(string Name, SamplerFallback Fallback = SamplerFallback.White, bool Cube = false);
