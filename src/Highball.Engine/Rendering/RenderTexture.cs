namespace Highball.Engine.Rendering;

/// <summary>
/// A GPU-side colour target (with an optional depth buffer). Headless it holds no pixels; the desktop renderer
/// keeps the GPU object keyed by this instance. Usable as a material texture (for example "_Bloom").
/// </summary>
public sealed class RenderTexture : ITexture
{
    public RenderTexture(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Rgba32, string name = "")
    {
        if (width <= 0 || height <= 0 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width} x {height} is outside 1..{Texture2D.MaxSize}.");
        }

        if (depthBits is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depthBits), $"Depth bits {depthBits} is not 0, 16, 24 or 32.");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>0 when there is no depth buffer.</summary>
    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    public bool Bilinear { get; set; } = true;

    /// <summary>Grows each time something draws into it.</summary>
    public int Version { get; private set; }

    /// <summary>Taken from the graphics pool by <see cref="IGraphics.GetTemporary"/> and not yet given back (set by the pools only).</summary>
    public bool IsTemporary { get; set; }

    /// <summary>Marks that the target was drawn into.</summary>
    public void MarkDrawn() => Version++;

    public override string ToString() => $"RenderTexture '{Name}' {Width}x{Height}";
}
