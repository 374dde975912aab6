using Highball.Engine.UI;

namespace Highball.Desktop.Rendering;

/// <summary>
/// How much of the screen's bottom an opaque UI panel hides: the scene under it need not be shaded, since the UI
/// is drawn over it in the same frame.
/// </summary>
public static class UiCover
{
    /// <summary>
    /// The height, in logical pixels from the bottom edge, of the tallest solid, fully opaque, unrotated quad that
    /// spans the whole width from the bottom edge up and is not clipped; 0 when there is none.
    /// </summary>
    public static float BottomBand(IReadOnlyList<UIDrawCommand> commands, float logicalWidth)
    {
        float band = 0f;
        foreach (var c in commands)
        {
            if (c.Kind != UIDrawKind.Quad || c.Texture is not null || c.Color.A < 1f || c.Clip is not null) continue;
            // Unrotated: a rotated quad's bounds cover more than it does.
            if (c.BottomLeft.Y != c.BottomRight.Y || c.TopLeft.Y != c.TopRight.Y || c.BottomLeft.X != c.TopLeft.X || c.BottomRight.X != c.TopRight.X) continue;
            var b = c.Bounds;
            if (b.XMin > 0f || b.XMax < logicalWidth || b.YMin > 0f) continue;
            band = Math.Max(band, b.YMax);
        }

        return band;
    }
}
