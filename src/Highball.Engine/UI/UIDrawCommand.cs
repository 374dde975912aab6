using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// One thing for the renderer to draw, in logical screen pixels (origin bottom-left, y up). The corners go
/// round the quad from its local bottom-left; the texture region <see cref="UvMin"/>–<see cref="UvMax"/> maps onto
/// them with v growing upwards (texture row 0 at the quad's bottom). <see cref="Texture"/> null means a solid
/// fill. For text, <see cref="FontSize"/> is the on-screen line height (the element's scale included) and the
/// corners are the box to lay it out in. <see cref="Clip"/>, when set, is the screen rectangle to scissor to.
/// </summary>
public readonly record struct UIDrawCommand(
    UIDrawKind Kind,
    GameObject Element,
    Vector2 BottomLeft,
    Vector2 BottomRight,
    Vector2 TopRight,
    Vector2 TopLeft,
    Color Color,
    Texture2D? Texture,
    Vector2 UvMin,
    Vector2 UvMax,
    UIRect? Clip,
    string? Text = null,
    float FontSize = 0f,
    TextAlignment Alignment = TextAlignment.MiddleCenter)
{
    /// <summary>The quad's axis-aligned screen bounds.</summary>
    public UIRect Bounds => UIRect.Bounds([BottomLeft, BottomRight, TopRight, TopLeft]);
}
