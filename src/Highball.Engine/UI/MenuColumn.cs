using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// A menu's rows laid out top to bottom on a panel: captions and labelled buttons of one width, a fixed height
/// and a gap between them. Rows are placed as they are added, from <see cref="Top"/> down (local y of the
/// panel, logical pixels); <see cref="Height"/> is what they take, for sizing the panel around them.
/// </summary>
public sealed class MenuColumn(Transform panel, float rowWidth, float rowHeight, float gap, float top)
{
    private float _next = top;

    public Transform Panel { get; } = panel;

    public float Top { get; } = top;

    /// <summary>Logical pixels from <see cref="Top"/> to the bottom of the last row.</summary>
    public float Height => Top - _next - (Rows > 0 ? gap : 0f);

    public int Rows { get; private set; }

    public Color ButtonColor { get; init; } = new(0.93f, 0.93f, 0.96f, 1f);
    public Color HoverColor { get; init; } = new(1f, 0.86f, 0.55f, 1f);
    public Color PressedColor { get; init; } = new(0.95f, 0.7f, 0.3f, 1f);
    public Color LabelColor { get; init; } = new(0.12f, 0.12f, 0.16f, 1f);
    public Color CaptionColor { get; init; } = new(1f, 1f, 1f, 1f);
    public float FontSize { get; init; } = 52f;

    /// <summary>A button named <paramref name="name"/> showing <paramref name="label"/>; <paramref name="onClick"/> runs when it is clicked.</summary>
    public Button AddButton(string name, string label, Action onClick) =>
        LabelledButton(Panel, name, label, new Vector2(rowWidth, rowHeight), NextRow(rowHeight), onClick);

    /// <summary>
    /// A row for a setting stepped down and up: <paramref name="label"/> between a "-" and a "+" button (named
    /// <c>Down</c> and <c>Up</c> under the row <paramref name="name"/>); the label is read again after each step.
    /// </summary>
    public Text AddStepper(string name, Func<string> label, Action down, Action up)
    {
        var row = UIFactory.CreateElement(Panel, name, new Vector2(rowWidth, rowHeight), NextRow(rowHeight));
        var text = UIFactory.CreateText(row.Transform, "Label", new Vector2(rowWidth - 2 * rowHeight, rowHeight), label(), FontSize, CaptionColor);
        text.RaycastTarget = false;
        float edge = (rowWidth - rowHeight) / 2f;
        Step("Down", "-", -edge, down);
        Step("Up", "+", edge, up);
        return text;

        void Step(string buttonName, string sign, float x, Action change) =>
            LabelledButton(row.Transform, buttonName, sign, new Vector2(rowHeight, rowHeight), new Vector3(x, 0f, 0f), () =>
            {
                change();
                text.Content = label();
            });
    }

    // A button in the column's colours, tinted under the pointer, with its label on top taking no clicks.
    private Button LabelledButton(Transform parent, string name, string label, Vector2 size, Vector3 at, Action onClick)
    {
        var button = UIFactory.CreateButton(parent, name, size, ButtonColor, onClick, at);
        var tint = button.GameObject.AddComponent<HoverTint>();
        (tint.Normal, tint.Hover, tint.Pressed) = (ButtonColor, HoverColor, PressedColor);
        UIFactory.CreateText(button.Transform, "Label", size, label, FontSize, LabelColor).RaycastTarget = false;
        return button;
    }

    /// <summary>A line of text that takes no clicks (a title or a section heading), <paramref name="height"/> tall.</summary>
    public Text AddCaption(string name, string content, float height, float fontSize)
    {
        var text = UIFactory.CreateText(Panel, name, new Vector2(rowWidth, height), content, fontSize, CaptionColor, localPosition: NextRow(height));
        text.RaycastTarget = false;
        return text;
    }

    private Vector3 NextRow(float height)
    {
        var centre = new Vector3(0f, _next - height / 2f, 0f);
        _next -= height + gap;
        Rows++;
        return centre;
    }
}
