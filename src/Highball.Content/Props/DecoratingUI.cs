using System.Numerics;
using Highball.Content.Inventory;
using Highball.Engine.Core;
using Highball.Engine.Scene;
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
        var finish = Banner(root, "mf2", "Lovely! Tap to make another", new Color(0.2f, 0.55f, 0.3f));
        var failure = Banner(root, "CR", "Oh no! It went wrong", new Color(0.85f, 0.2f, 0.2f));
        return new Parts(root, panel, strip, finish, failure);
    }

    private static GameObject Banner(Canvas root, string name, string text, Color color)
    {
        var banner = UIFactory.CreateText(root.Transform, name, new Vector2(1000f, 160f), text, 72f, color, localPosition: new Vector3(0f, 600f, 0f));
        banner.GameObject.SetActive(false);
        return banner.GameObject;
    }
}
