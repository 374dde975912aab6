namespace Highball.Engine.Rendering;

/// <summary>Pixel formats of GPU-side render targets.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel RGBA.</summary>
    Rgba32 = 0,

    /// <summary>16-bit float per channel RGBA (high dynamic range).</summary>
    RgbaHalf = 1,
}
