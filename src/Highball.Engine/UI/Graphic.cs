using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// Something a UI element draws. A disabled graphic is hidden: it is not drawn and its element takes no pointer
/// events through it. <see cref="RaycastTarget"/> says whether the element's rectangle catches the pointer.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint (multiplies a texture) or fill colour.</summary>
    public Color Color = Color.White;

    public bool RaycastTarget = true;

    /// <summary>The element's rectangle (null on an object that is not a UI element).</summary>
    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();
}
