using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Input;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Highball.Game.Director;
using Highball.Game.Inventory;

namespace Highball.Content.Guidance;

/// <summary>
/// Tells a newcomer what the stage in front of them wants, reading only the director's public state: "Tap a
/// colour" with a pulsing ring over the next paint button while the panel waits, and "Drag a sticker onto the
/// glass" with a count of the stickers placed while the strip waits. A hint leaves at the stage's first press and
/// comes back after <see cref="IdleSeconds"/> without input while the stage still waits.
/// </summary>
public sealed class HintOverlay : Script
{
    public const float IdleSeconds = 8f;
    public const string PaintText = "Tap a colour";
    public const string StickerText = "Drag a sticker onto the glass";

    public GlobalManager? director;
    public ClickInventory? panel;
    public FeelFreeToDragAndDropInventory? strip;
    public GameObject? paintHint;
    public GameObject? ring;
    public GameObject? stickerHint;
    public GameObject? counter;

    private int _stage;
    private bool _pressedInStage;
    private double _lastInput;

    /// <summary>Stickers the director waits for in this run (0 when the sticker stage closes by itself).</summary>
    public static int StickersWanted(GlobalManager d) => d.Mode == 2 ? 4 : d.OneBottle ? 0 : d.ThreeBottles ? 1 : 4;

    /// <summary>Builds the hints under the UI root and attaches them to <paramref name="director"/>'s run.</summary>
    public static HintOverlay Attach(Canvas root, GlobalManager director, ClickInventory panel, FeelFreeToDragAndDropInventory strip)
    {
        var layer = UIFactory.CreateElement(root.Transform, "Hints", root.GameObject.GetComponent<RectTransform>()!.Size);
        var ringImage = UIFactory.CreateImage(layer.Transform, "Hint ring", new Vector2(230f, 230f), new Color(1f, 1f, 1f, 0.95f), RingTexture());
        ringImage.RaycastTarget = false;
        var hints = layer.GameObject.AddComponent<HintOverlay>();
        hints.director = director;
        hints.panel = panel;
        hints.strip = strip;
        hints.ring = ringImage.GameObject;
        // Just above the panel and the strip, whose tops sit 320 and 260 px over the screen's bottom edge.
        hints.paintHint = TextPlates.Create(layer.Transform, "Paint hint", new Vector2(620f, 110f), PaintText, 60f, TextPlates.Hint, new Vector3(0f, -560f, 0f)).GameObject;
        hints.stickerHint = TextPlates.Create(layer.Transform, "Sticker hint", new Vector2(900f, 110f), StickerText, 56f, TextPlates.Hint, new Vector3(0f, -620f, 0f)).GameObject;
        hints.counter = TextPlates.Create(layer.Transform, "Sticker counter", new Vector2(300f, 100f), "0 / 4", 60f, TextPlates.Hint, new Vector3(360f, 840f, 0f)).GameObject;
        foreach (var g in new[] { hints.ring, hints.paintHint, hints.stickerHint, hints.counter }) g.SetActive(false);
        return hints;
    }

    protected override void Update()
    {
        var d = director!;
        double now = Runtime.Time.Elapsed;
        int stage = Stage(d);
        if (stage != _stage)
        {
            _stage = stage;
            _pressedInStage = false;
            _lastInput = now;
        }

        var input = Input;
        if (input.PointerDown || input.PointerHeld || input.KeyDown(Key.Space))
        {
            _lastInput = now;
            _pressedInStage |= input.PointerDown;
        }

        bool hint = stage != 0 && (!_pressedInStage || now - _lastInput >= IdleSeconds);
        var next = stage == 1 ? NextPaintButton() : null;
        paintHint!.SetActive(hint && stage == 1);
        ring!.SetActive(hint && next is not null);
        stickerHint!.SetActive(hint && stage == 2);
        counter!.SetActive(stage == 2);
        if (stage == 2)
        {
            int wanted = StickersWanted(d);
            TextPlates.Label(counter).Content = $"{Math.Min(d.FFTDADINum, wanted)} / {wanted}";
        }

        if (next is not null && ring.ActiveSelf)
        {
            var parent = ring.Transform.Parent!;
            ring.Transform.LocalPosition = parent.InverseTransformPoint(next.Transform.Position);
            float pulse = 1f + 0.12f * MathF.Sin((float)(now * 2.0 * Math.PI / 1.2));
            ring.Transform.LocalScale = new Vector3(pulse);
        }
    }

    // 1: the paint panel waits for presses; 2: the strip waits for stickers; 0: nothing asks for the player.
    private int Stage(GlobalManager d)
    {
        if (d.Mode is not (0 or 2)) return 0;
        if (d.Steps == 2 && panel!.useMe && NextPaintButton() is not null) return 1;
        if (d.Steps == 9 && strip!.useMe && StickersWanted(d) > 0) return 2;
        return 0;
    }

    // The leftmost paint button whose bottle has not been started: a press there still does something.
    private GameObject? NextPaintButton()
    {
        foreach (var button in panel!.GameObject.GetComponentsInChildren<PaintBottleButton>())
        {
            var bottle = button.paintBottle?.GetComponent<AnimatorController>();
            if (bottle is not null && !bottle.Enabled) return button.GameObject;
        }

        return null;
    }

    private static Engine.Rendering.Texture2D RingTexture()
    {
        const int size = 128;
        var tex = new Engine.Rendering.Texture2D(size, size, "Hint ring") { WrapMode = Engine.Rendering.TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = (x + 0.5f) / size * 2f - 1f, py = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(px * px + py * py);
                // A white ring with a dark rim: it shows over the light panel and over the darker buttons alike.
                float a = Math.Clamp((0.96f - r) * 40f, 0f, 1f) * Math.Clamp((r - 0.8f) * 40f, 0f, 1f);
                var c = r < 0.845f || r > 0.915f ? new Color(0.13f, 0.16f, 0.3f, a) : new Color(1f, 1f, 1f, a);
                tex.SetPixel(x, y, c);
            }
        }

        tex.Apply();
        return tex;
    }
}
