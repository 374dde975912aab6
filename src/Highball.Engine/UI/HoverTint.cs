using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// Colours its element's <see cref="Image"/> by what the pointer does to it: <see cref="Normal"/>, <see cref="Hover"/>
/// while the pointer is over it (and it is the topmost receiver there), <see cref="Pressed"/> while a press that
/// began on it is held over it. A button shows that it can be pressed without changing how it is routed.
/// </summary>
public sealed class HoverTint : Script
{
    public Color Normal = Color.White;
    public Color Hover = Color.White;
    public Color Pressed = Color.White;

    protected internal override void LateUpdate()
    {
        if (GameObject.GetComponent<Image>() is not { } image || Scene.GetSystem<UISystem>() is not { } ui) return;
        bool over = ui.HitTest(Input.PointerPosition) == GameObject;
        image.Color = over && ui.Captured == GameObject ? Pressed : over ? Hover : Normal;
    }
}
