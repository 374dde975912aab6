namespace Highball.Engine.Rendering;

/// <summary>
/// Anything a material can hold under a texture property: a <see cref="Texture2D"/> with CPU pixels, or a
/// GPU-side <see cref="RenderTexture"/> or <see cref="Cubemap"/>. Sizes are in pixels.
/// </summary>
public interface ITexture
{
    string Name { get; }

    int Width { get; }

    int Height { get; }

    /// <summary>Grows when the texture's contents are marked changed; renderers compare it with what they last saw.</summary>
    int Version { get; }

    TextureWrapMode WrapMode { get; }

    /// <summary>Bilinear sampling on the GPU (point when false).</summary>
    bool Bilinear { get; }
}
