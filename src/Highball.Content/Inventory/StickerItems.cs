using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Decals;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Inventory;
using Highball.Game.Liquids;

namespace Highball.Content.Inventory;

/// <summary>
/// The sticker items of the inventory strip, as templates in a scene's resource store. Each design gives three
/// linked templates: the item ("Inventory/sticker_decoration_star") whose <see cref="CanDragAndDropInventory.icon"/>
/// is the icon (a UI element with the picture and a <see cref="CanDragAndButton"/>), whose
/// <see cref="CanDragAndButton.itemObject"/> is the sticker prop: grabbable, sticking to the glass, casting its
/// picture as a decal, with a thin collider so the camera ray can pick it up again. Names contain "decoration" so
/// glitter lands on the stickers.
/// </summary>
public static class StickerItems
{
    public static readonly IReadOnlyList<StickerDesign> AllDesigns = Enum.GetValues<StickerDesign>();

    public static string ItemName(StickerDesign design) => $"Inventory/sticker_decoration_{design.ToString().ToLowerInvariant()}";

    /// <summary>Registers the item templates of <paramref name="designs"/> (all by default); returns their names in key order.</summary>
    public static string[] Register(Scene scene, IReadOnlyList<StickerDesign>? designs = null, StickerSettings? settings = null)
    {
        settings ??= new StickerSettings();
        var chosen = designs ?? AllDesigns;
        StickerTextures.Prepare(chosen, settings.TextureSize);
        var names = new string[chosen.Count];
        for (int i = 0; i < chosen.Count; i++)
        {
            var design = chosen[i];
            names[i] = ItemName(design);
            var s = settings;
            scene.Resources.Register(names[i], sc => BuildItem(sc, design, s));
        }

        return names;
    }

    private static GameObject BuildItem(Scene scene, StickerDesign design, StickerSettings settings)
    {
        var texture = StickerTextures.Create(design, settings.TextureSize);
        var prop = BuildProp(scene, design, texture, settings);

        var icon = scene.CreateTemplate($"icon_decoration_{Lower(design)}");
        icon.AddComponent<RectTransform>().Size = new Vector2(settings.IconSize, settings.IconSize);
        var image = icon.AddComponent<Image>();
        image.Texture = texture;
        icon.AddComponent<CanDragAndButton>().itemObject = prop;

        var item = scene.CreateTemplate(ItemName(design));
        item.AddComponent<CanDragAndDropInventory>().icon = icon;
        return item;
    }

    // The prop's picture lies in its local x–z plane facing +y; carried over a surface it is turned so +y looks
    // out of the surface, and the decal is cast along −y into it.
    private static GameObject BuildProp(Scene scene, StickerDesign design, Texture2D texture, StickerSettings settings)
    {
        var prop = scene.CreateTemplate($"sticker_decoration_{Lower(design)}");

        var canGet = prop.AddComponent<CanGet>();
        // Starts before the sticker's own script, so a let-go moves the sticker onto the glass before it is pinned.
        var landing = prop.AddComponent<StickerLanding>();
        landing.size = settings.Size;
        landing.iconPixels = settings.IconSize;
        canGet.bePickedUpRotation = new Vector3(-90f, 0f, 0f);
        canGet.farFromCamera = settings.CarryDistance;
        canGet.farFromOther = settings.HoverDistance;
        canGet.speedPos = settings.FollowRate;
        canGet.speedRot = settings.FollowRate;

        var sticker = prop.AddComponent<StickersGoBottle>();
        sticker.depth = settings.SlideDepth;
        sticker.speed = settings.SlideSpeed;

        prop.AddComponent<BoxCollider>().Size = new Vector3(settings.Size, 0.01f, settings.Size);

        var picture = scene.CreateTemplate("Picture", prop.Transform);
        picture.AddComponent<MeshFilter>().Mesh = MeshBuilder.Plane(settings.Size, settings.Size, name: "Sticker picture");
        var pictureRenderer = picture.AddComponent<MeshRenderer>();
        pictureRenderer.SharedMaterial = new Material(DecalProjector.DefaultShader, $"Sticker {design}")
        {
            MainTexture = texture,
            RenderQueue = 3000,
        };

        var decal = prop.AddComponent<DecalProjector>();
        decal.Size = new Vector3(settings.Size, 4f * settings.HoverDistance, settings.Size);
        decal.Texture = texture;
        decal.Color = Color.White;
        decal.Preview = pictureRenderer;
        // Lifted clear of the glitter flakes (tilted, they stand up to about a centimetre off the glass), so a
        // sticker always lies on top of the glitter around it.
        decal.NormalOffset = 0.012f;
        return prop;
    }

    private static string Lower(StickerDesign d) => d.ToString().ToLowerInvariant();
}
