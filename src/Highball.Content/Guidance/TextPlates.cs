using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;

namespace Highball.Content.Guidance;

/// <summary>
/// Text on a soft rounded plate, the way every hint, banner and end-panel button is drawn: the plate keeps the
/// text readable over any part of the room, and the palette below is the only source of their colours (a test
/// holds each pair to the contrast floor over black and over white).
/// </summary>
public static class TextPlates
{
    /// <summary>Smallest line height in logical pixels: at the smallest window (360 × 640) a third of it remains, 13 px.</summary>
    public const float MinFontSize = 40f;

    public static readonly PlateStyle Hint = new("hint", new Color(1f, 0.99f, 0.96f, 0.93f), new Color(0.13f, 0.16f, 0.3f));
    public static readonly PlateStyle Praise = new("praise", new Color(1f, 0.99f, 0.96f, 0.93f), new Color(0.06f, 0.36f, 0.17f));
    public static readonly PlateStyle Failure = new("failure", new Color(1f, 0.99f, 0.96f, 0.93f), new Color(0.66f, 0.07f, 0.07f));
    public static readonly PlateStyle Action = new("action", new Color(0.12f, 0.3f, 0.6f, 1f), new Color(1f, 1f, 1f));
    public static readonly PlateStyle Quiet = new("quiet", new Color(1f, 0.99f, 0.96f, 0.96f), new Color(0.12f, 0.3f, 0.6f));

    public static IReadOnlyList<PlateStyle> All { get; } = [Hint, Praise, Failure, Action, Quiet];

    /// <summary>A plate (image, raycasts off) carrying a centred text child named "Label"; returns the plate.</summary>
    public static Image Create(Transform parent, string name, Vector2 size, string text, float fontSize, PlateStyle style, Vector3 localPosition = default)
    {
        var plate = UIFactory.CreateImage(parent, name, size, style.Plate, Rounded(), localPosition);
        plate.Border = new Vector4(Corner);
        plate.RaycastTarget = false;
        var label = UIFactory.CreateText(plate.Transform, "Label", size - new Vector2(24f, 8f), text, Math.Max(fontSize, MinFontSize), style.Text);
        label.RaycastTarget = false;
        return plate;
    }

    /// <summary>A button drawn as a plate: the callback runs on a click (press and release over it).</summary>
    public static Button CreateButton(Transform parent, string name, Vector2 size, string text, PlateStyle style, Action onClick, Vector3 localPosition = default)
    {
        var plate = Create(parent, name, size, text, 52f, style, localPosition);
        plate.RaycastTarget = true;
        var button = plate.GameObject.AddComponent<Button>();
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>The label of a plate made by <see cref="Create"/>.</summary>
    public static Text Label(GameObject plate) => plate.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;

    private const int Corner = 28;

    // A white rounded square, nine-sliced so every plate keeps the same corner radius whatever its size.
    private static Texture2D Rounded()
    {
        const int size = Corner * 2 + 4;
        var tex = new Texture2D(size, size, "Rounded plate") { WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float cover = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float px = x + 0.25f + 0.5f * (s & 1), py = y + 0.25f + 0.5f * (s >> 1);
                    float dx = Math.Max(0f, Math.Max(Corner - px, px - (size - Corner)));
                    float dy = Math.Max(0f, Math.Max(Corner - py, py - (size - Corner)));
                    if (dx * dx + dy * dy <= Corner * Corner) cover += 0.25f;
                }

                tex.SetPixel(x, y, new Color(1f, 1f, 1f, cover));
            }
        }

        tex.Apply();
        return tex;
    }
}
