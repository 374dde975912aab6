using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.Scene;
using Highball.Engine.UI;
using Highball.Game.Inventory;
using Highball.Game.Liquids;

namespace Highball.Content.Props;

/// <summary>
/// The screen layer of a decorating level: the paint panel (one button per paint bottle, along the bottom
/// edge), the sticker strip (item templates in the resource store), and the closing banners <c>mf2</c> and
/// <c>CR</c>. Both panels start hidden below the screen and slide in when the director asks.
/// </summary>
public static class DecoratingUI
{
    public const float PanelHeight = 300f;
    public const float ButtonSize = 180f;
    public const float StripHeight = 260f;
    public const float IconSize = 200f;

    public sealed record Parts(Canvas Root, ClickInventory Panel, FeelFreeToDragAndDropInventory Strip, GameObject Finish, GameObject Failure);

    public static Parts Build(Scene scene, IReadOnlyList<GameObject> paintBottles, int stickerKinds)
    {
        var root = UIFactory.CreateRoot(scene);
        float width = root.GameObject.GetComponent<RectTransform>()!.Width;

        var panelRect = UIFactory.CreateElement(root.Transform, "Paint_selection_panel", new Vector2(width, PanelHeight), new Vector3(0f, -2000f, 0f));
        panelRect.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.85f);
        var panel = panelRect.GameObject.AddComponent<ClickInventory>();
        float spacing = width / (paintBottles.Count + 1);
        for (int k = 0; k < paintBottles.Count; k++)
        {
            var at = new Vector3(-width / 2f + spacing * (k + 1), 0f, 0f);
            var color = PaintBottles.PaintColors[k % PaintBottles.PaintColors.Length];
            var button = UIFactory.CreateButton(panelRect.Transform, $"Paint Button {k}", new Vector2(ButtonSize, ButtonSize), color, localPosition: at);
            var paint = button.GameObject.AddComponent<PaintBottleButton>();
            paint.paintBottle = paintBottles[k];
            button.OnClick.Add(paint.AnimatorResurrection);
        }

        var stripRect = UIFactory.CreateElement(root.Transform, "FFTDADI", new Vector2(width, StripHeight), new Vector3(0f, -2000f, 0f));
        stripRect.GameObject.AddComponent<Image>().Color = new Color(1f, 0.97f, 0.9f, 0.9f);
        var strip = stripRect.GameObject.AddComponent<FeelFreeToDragAndDropInventory>();
        strip.resistanceDrag = 0.08f;
        strip.minSpeedDrag = 5f;
        strip.resourcesLoadsName = new string[stickerKinds];
        for (int k = 0; k < stickerKinds; k++)
        {
            string name = $"Sticker{k}";
            int key = k;
            strip.resourcesLoadsName[k] = name;
            scene.Resources.Register(name, s => StickerItem(s, key));
        }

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

    /// <summary>One strip item: its icon, and the sticker prop that a drag out of the strip hands to the scene.</summary>
    private static GameObject StickerItem(Scene scene, int key)
    {
        var color = PaintBottles.PaintColors[(key + 2) % PaintBottles.PaintColors.Length];
        var prop = scene.CreateTemplate($"Sticker Prop {key}");
        prop.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(0.22f, 0.22f, 0.02f));
        prop.AddComponent<MeshRenderer>().SharedMaterial = new Material(PropKit.LitShader, $"Sticker {key}") { Color = color };
        prop.AddComponent<BoxCollider>().Size = new Vector3(0.22f, 0.22f, 0.02f);
        prop.AddComponent<CanGet>();

        var icon = scene.CreateTemplate($"Sticker Icon {key}");
        icon.AddComponent<RectTransform>().Size = new Vector2(IconSize, IconSize);
        icon.AddComponent<Image>().Color = color;
        icon.AddComponent<CanDragAndButton>().itemObject = prop;

        var item = scene.CreateTemplate($"Sticker{key}");
        item.AddComponent<CanDragAndDropInventory>().icon = icon;
        return item;
    }
}
