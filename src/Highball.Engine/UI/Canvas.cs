using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// Marks a UI root: the topmost element of a 2D interface, whose subtree is drawn and receives pointer events.
/// Canvases draw in ascending <see cref="SortingOrder"/>, ties in the order they were created; a canvas nested
/// under another is drawn as part of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortingOrder;

    /// <summary>The root element's rectangle (the screen-sized surface).</summary>
    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();

    protected internal override void OnCreated() => UISystem.For(Scene).Register(this);
}
