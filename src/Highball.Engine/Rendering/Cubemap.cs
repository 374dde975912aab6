namespace Highball.Engine.Rendering;

/// <summary>
/// Six square faces of <see cref="Size"/> pixels, filled on the GPU by <see cref="IGraphics.RenderToCubemap"/>.
/// Headless it holds no pixels. Usable as a material texture (for example "_CubeMap").
/// </summary>
public sealed class Cubemap : ITexture
{
    public Cubemap(int size, RenderTextureFormat format = RenderTextureFormat.Rgba32, bool mipChain = false, string name = "")
    {
        if (size <= 0 || size > Texture2D.MaxSize) throw new ArgumentOutOfRangeException(nameof(size), $"Cube map face size {size} is outside 1..{Texture2D.MaxSize}.");
        Size = size;
        Format = format;
        MipChain = mipChain;
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Edge of each face in pixels.</summary>
    public int Size { get; }

    public int Width => Size;

    public int Height => Size;

    public RenderTextureFormat Format { get; }

    public bool MipChain { get; }

    public TextureWrapMode WrapMode => TextureWrapMode.Clamp;

    public bool Bilinear { get; set; } = true;

    public int Version { get; private set; }

    /// <summary>The faces drawn by the last render into this cube map.</summary>
    public CubemapFace LastRenderedFaces { get; private set; }

    /// <summary>Records a render into <paramref name="faces"/> (called by the graphics that drew them).</summary>
    public void MarkRendered(CubemapFace faces)
    {
        LastRenderedFaces = faces;
        Version++;
    }

    public override string ToString() => $"Cubemap '{Name}' {Size}";
}
