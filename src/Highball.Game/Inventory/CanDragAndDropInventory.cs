using Highball.Engine.SceneGraph;

namespace Highball.Game.Inventory;

/// <summary>Marks an item template of the strip: it names the template of the item's icon.</summary>
public class CanDragAndDropInventory : Script
{
    /// <summary>The icon template, a UI element carrying a <see cref="CanDragAndButton"/>.</summary>
    public GameObject? icon;
}
