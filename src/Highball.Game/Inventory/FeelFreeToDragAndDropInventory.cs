using Highball.Engine.Scene;

namespace Highball.Game.Inventory;

/// <summary>The endless sliding sticker strip.</summary>
public partial class FeelFreeToDragAndDropInventory : Script
{
    public bool hadMouse;
    public bool useMe;
    public float useSpeed = 10f;
    public float backSpeed = 10f;
}
