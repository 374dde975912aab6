using Highball.Engine.Scene;

namespace Highball.Game.Inventory;

/// <summary>The paint selection panel.</summary>
public partial class ClickInventory : Script
{
    public int buttonDown;
    public bool useMe;
    public float useSpeed = 10f;
}
