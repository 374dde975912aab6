namespace Highball.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A quad filled with a colour, or a texture region tinted by it.</summary>
    Quad,

    /// <summary>A text laid out in a quad.</summary>
    Text,
}
