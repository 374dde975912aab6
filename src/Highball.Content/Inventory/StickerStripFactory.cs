using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Inventory;

namespace Highball.Content.Inventory;

/// <summary>Builds the sticker strip: a full-width band that slides up from the bottom edge, masking its icons.</summary>
public static class StickerStripFactory
{
    public const float DefaultHeight = 260f;

    /// <summary>
    /// Makes the strip under <paramref name="parent"/>, which must be the UI root or an element centred on it (an
    /// element offset upwards raises the strip's shown and hidden places by as much). The strip starts hidden
    /// unless <paramref name="show"/>; the director shows it with <c>useMe</c>. <paramref name="itemNames"/> are
    /// item templates in the scene's resource store (see <see cref="StickerItems.Register"/>).
    /// </summary>
    public static FeelFreeToDragAndDropInventory Create(Scene scene, Transform parent, IReadOnlyList<string> itemNames,
        bool show = false, float height = DefaultHeight, string name = "FFTDADI")
    {
        ArgumentNullException.ThrowIfNull(scene);
        var rootRect = parent.Root.GameObject.GetComponent<RectTransform>()
                       ?? throw new ArgumentException("The parent is not inside a UI root.", nameof(parent));
        var band = UIFactory.CreateImage(parent, name, new Vector2(rootRect.Width, height), new Color(1f, 1f, 1f, 0.55f));
        // Placed hidden from the first frame so the strip does not flash up before its slide runs.
        band.Transform.LocalPosition = new Vector3(0f, -rootRect.Height / 2f - height / 2f, 0f);
        band.GameObject.AddComponent<Mask>();
        var strip = band.GameObject.AddComponent<FeelFreeToDragAndDropInventory>();
        strip.resourcesLoadsName = itemNames.ToArray();
        strip.resistanceDrag = 0.06f;
        strip.minSpeedDrag = 15f;
        strip.useMe = show;
        return strip;
    }
}
