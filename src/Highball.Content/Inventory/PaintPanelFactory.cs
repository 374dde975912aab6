using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Inventory;

namespace Highball.Content.Inventory;

/// <summary>
/// Builds the paint selection panel: one round button per paint bottle in the bottle's colour, a white flash
/// (<see cref="SummonButtonSD"/>) over a button when it is pressed, and a paint drop that follows the pointer
/// (<see cref="FollowTheMouseUI"/>), small, drawn above the panel only while pressed and ignoring presses.
/// </summary>
public static class PaintPanelFactory
{
    public const float DefaultHeight = 320f;

    /// <summary>
    /// Makes the panel under <paramref name="uiRoot"/> (the UI root: the panel measures its slide against its topmost
    /// ancestor). Each bottle needs an animation controller, switched off until its button is pressed. The panel
    /// starts hidden unless <paramref name="show"/>; the director shows it with <c>useMe</c>.
    /// </summary>
    public static ClickInventory Create(Scene scene, Transform uiRoot, IReadOnlyList<(GameObject bottle, Color colour)> bottles,
        bool show = false, float height = DefaultHeight, bool pointerDrop = true, string name = "Paint selection panel")
    {
        ArgumentNullException.ThrowIfNull(scene);
        var rootRect = uiRoot.GameObject.GetComponent<RectTransform>()
                       ?? throw new ArgumentException("The UI root has no rectangle.", nameof(uiRoot));
        var panelImage = UIFactory.CreateImage(uiRoot, name, new Vector2(rootRect.Width, height), new Color(0.98f, 0.96f, 0.92f, 0.9f));
        panelImage.Transform.LocalPosition = new Vector3(0f, -rootRect.Height / 2f - height / 2f, 0f);
        var panel = panelImage.GameObject.AddComponent<ClickInventory>();
        panel.useMe = show;

        var disc = Disc(128, "Paint button");
        var ring = Ring(128, "Paint flash");
        float size = MathF.Min(height * 0.7f, rootRect.Width / MathF.Max(1, bottles.Count) * 0.8f);
        float spacing = rootRect.Width / MathF.Max(1, bottles.Count);
        for (int i = 0; i < bottles.Count; i++)
        {
            var (bottle, colour) = bottles[i];
            var x = -rootRect.Width / 2f + spacing * (i + 0.5f);
            var button = UIFactory.CreateButton(panelImage.Transform, $"Paint button {i}", new Vector2(size, size), colour,
                localPosition: new Vector3(x, 0f, 0f));
            button.GameObject.GetComponent<Image>()!.Texture = disc;
            // The pulse rests the button at three quarters of its size.
            button.Transform.LocalScale = new Vector3(0.75f);
            var script = button.GameObject.AddComponent<PaintBottleButton>();
            script.paintBottle = bottle;
            button.OnClick.Add(script.AnimatorResurrection);

            // An inactive copy to clone per press: each flash removes itself after a second.
            var flash = UIFactory.CreateImage(button.Transform, "Flash", new Vector2(size, size), Color.White, ring);
            flash.RaycastTarget = false;
            flash.GameObject.SetActive(false);
            var flashScript = flash.GameObject.AddComponent<SummonButtonSD>();
            flashScript.t = 0f;
            var buttonTransform = button.Transform;
            button.OnClick.Add(() =>
            {
                if (script == null) return;
                var copy = scene.Instantiate(flash.GameObject, buttonTransform);
                copy.SetActive(true);
            });
        }

        if (pointerDrop)
        {
            var drop = UIFactory.CreateImage(uiRoot, "Paint drop", new Vector2(28f, 28f), new Color(1f, 1f, 1f, 0.7f), disc);
            drop.RaycastTarget = false;
            drop.GameObject.AddComponent<FollowTheMouseUI>();
            drop.GameObject.AddComponent<ShowWhilePressed>();
        }

        return panel;
    }

    private static Texture2D Disc(int size, string name) => Round(size, name, r => r < 0.92f);

    private static Texture2D Ring(int size, string name) => Round(size, name, r => r is > 0.72f and < 0.95f);

    private static Texture2D Round(int size, string name, Func<float, bool> inside)
    {
        var tex = new Texture2D(size, size, name) { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float cover = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float px = (x + 0.25f + 0.5f * (s & 1)) / size * 2f - 1f;
                    float py = (y + 0.25f + 0.5f * (s >> 1)) / size * 2f - 1f;
                    float r = MathF.Sqrt(px * px + py * py);
                    if (inside(r)) cover += 0.25f;
                }

                tex.SetPixel(x, y, new Color(1f, 1f, 1f, cover));
            }
        }

        tex.Apply();
        return tex;
    }
}
