namespace Highball.Engine.Rendering;

/// <summary>How reads and writes outside a texture pick a pixel. Values match the scene data (0–3).</summary>
public enum TextureWrapMode
{
    /// <summary>Modulo the size (non-negative, also for negative coordinates).</summary>
    Repeat = 0,

    /// <summary>The nearest edge pixel.</summary>
    Clamp = 1,

    /// <summary>Pixel access goes to the nearest edge pixel; GPU sampling may mirror.</summary>
    Mirror = 2,

    /// <summary>Pixel access goes to the nearest edge pixel; GPU sampling may mirror once.</summary>
    MirrorOnce = 3,
}
