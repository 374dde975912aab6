namespace Highball.Engine.UI;

public enum PointerEventType
{
    Down,
    Drag,
    Up,
}
