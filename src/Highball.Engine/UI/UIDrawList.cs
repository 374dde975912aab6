using System.Numerics;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// The scene's UI as a flat list of draw commands in draw order (later commands on top). The desktop renderer
/// draws them as they come; tests read them. Hidden things (inactive objects, disabled graphics or canvases,
/// objects pending destruction, elements wholly clipped away) produce nothing. Rebuild reuses the list.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawCommand> _commands = [];

    public IReadOnlyList<UIDrawCommand> Commands => _commands;

    public static UIDrawList Build(Scene scene)
    {
        var list = new UIDrawList();
        list.Rebuild(scene);
        return list;
    }

    public void Rebuild(Scene scene)
    {
        _commands.Clear();
        var system = scene.GetSystem<UISystem>();
        system?.Walk(Visit);
    }

    private void Visit(GameObject go, RectTransform? rect, UIRect? clip)
    {
        if (rect is null) return;
        if (clip is { IsEmpty: true }) return;
        foreach (var c in go.Components)
        {
            if (c is not Graphic g || !g.IsActiveAndEnabled || g.IsDestroyPending) continue;
            if (g is Image image) AddImage(go, rect, image, clip);
            else if (g is Text text) AddText(go, rect, text, clip);
        }
    }

    private void AddImage(GameObject go, RectTransform rect, Image image, UIRect? clip)
    {
        var r = rect.Rect;
        var m = rect.Transform.LocalToWorldMatrix;
        var tex = image.Texture;
        if (!image.IsNineSliced || tex is null)
        {
            AddQuad(go, m, r.Min, r.Max, Vector2.Zero, Vector2.One, image, clip);
            return;
        }

        // Borders larger than the rectangle shrink in proportion so opposite corners meet instead of crossing.
        var b = Vector4.Max(image.Border, Vector4.Zero);
        float fx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        float fy = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.XMin, r.XMin + b.X * fx, r.XMax - b.Z * fx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y * fy, r.YMax - b.W * fy, r.YMax];
        Span<float> us = [0f, b.X / tex.Width, 1f - b.Z / tex.Width, 1f];
        Span<float> vs = [0f, b.Y / tex.Height, 1f - b.W / tex.Height, 1f];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
                AddQuad(go, m, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]),
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), image, clip);
            }
        }
    }

    private void AddQuad(GameObject go, Matrix4x4 m, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Image image, UIRect? clip)
    {
        Add(new UIDrawCommand(
            UIDrawKind.Quad, go,
            ToScreen(m, min.X, min.Y), ToScreen(m, max.X, min.Y), ToScreen(m, max.X, max.Y), ToScreen(m, min.X, max.Y),
            image.Color, image.Texture, uvMin, uvMax, clip));
    }

    private void AddText(GameObject go, RectTransform rect, Text text, UIRect? clip)
    {
        if (string.IsNullOrEmpty(text.Content)) return;
        var r = rect.Rect;
        var m = rect.Transform.LocalToWorldMatrix;
        float scale = Vector3.TransformNormal(Vector3.UnitY, m).Length();
        Add(new UIDrawCommand(
            UIDrawKind.Text, go,
            ToScreen(m, r.XMin, r.YMin), ToScreen(m, r.XMax, r.YMin), ToScreen(m, r.XMax, r.YMax), ToScreen(m, r.XMin, r.YMax),
            text.Color, null, Vector2.Zero, Vector2.One, clip, text.Content, text.FontSize * scale, text.Alignment));
    }

    private void Add(UIDrawCommand command)
    {
        if (command.Clip is { } clip && clip.Intersect(command.Bounds).IsEmpty) return;
        _commands.Add(command);
    }

    private static Vector2 ToScreen(Matrix4x4 m, float x, float y) => UISpace.WorldToScreen(Vector3.Transform(new Vector3(x, y, 0f), m));
}
