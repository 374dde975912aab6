using System.Numerics;
using Highball.Content.Endings;
using Highball.Content.Guidance;
using Highball.Content.Inventory;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Inventory;

namespace Highball.Content.Props;

/// <summary>
/// The screen layer of a decorating level: the paint panel (one button per paint bottle), the sticker strip, both
/// hidden below the screen until the director shows them, and the closing banners <c>mf2</c> and <c>CR</c>.
/// </summary>
public static class DecoratingUI
{
    public sealed record Parts(Canvas Root, ClickInventory Panel, FeelFreeToDragAndDropInventory Strip, GameObject Finish, GameObject Failure);

    public static Parts Build(Scene scene, IReadOnlyList<(GameObject Bottle, Color Colour)> paintBottles, int stickerKinds)
    {
        var root = UIFactory.CreateRoot(scene);
        var panel = PaintPanelFactory.Create(scene, root.Transform, paintBottles, name: "Paint_selection_panel");
        var designs = StickerItems.AllDesigns.Take(Math.Clamp(stickerKinds, 1, StickerItems.AllDesigns.Count)).ToArray();
        var strip = StickerStripFactory.Create(scene, root.Transform, StickerItems.Register(scene, designs));
        var finish = Banner(root, "mf2", EndPanel.PromptText, TextPlates.Praise);
        var failure = Banner(root, "CR", "Oh no! It went wrong", TextPlates.Failure);
        return new Parts(root, panel, strip, finish, failure);
    }

    // On a plate near the top, over the wall: readable whatever is behind it and clear of the props.
    private static GameObject Banner(Canvas root, string name, string text, PlateStyle style)
    {
        var banner = TextPlates.Create(root.Transform, name, new Vector2(960f, 150f), text, 68f, style, Banners.Place);
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }
}
