namespace Highball.Engine.UI;

/// <summary>
/// A text drawn in its element's rectangle. <see cref="FontSize"/> is the line height in the element's local
/// pixels; the desktop renderer draws it with its TTF font. Texts do not catch the pointer unless asked.
/// </summary>
public sealed class Text : Graphic
{
    public string Content = "";

    public float FontSize = 32f;

    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    public Text()
    {
        RaycastTarget = false;
    }
}
