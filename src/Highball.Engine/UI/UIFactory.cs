using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.UI;

/// <summary>
/// Builders for UI objects, as a scene's authors would make them. Sizes and positions are logical pixels; child
/// positions are local to the parent element (its pivot is the origin).
/// </summary>
public static class UIFactory
{
    /// <summary>
    /// A UI root named "Canvas": a rectangle of the runtime's logical screen size with a centred pivot, placed at
    /// the screen centre with scale 1, so its local space is screen pixels minus half the screen.
    /// </summary>
    public static Canvas CreateRoot(Scene scene, string name = "Canvas")
    {
        var screen = scene.Runtime.Screen;
        var go = scene.CreateObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.Size = new Vector2(screen.Width, screen.Height);
        go.Transform.LocalPosition = new Vector3(screen.Width / 2f, screen.Height / 2f, 0f);
        return go.AddComponent<Canvas>();
    }

    /// <summary>An empty element under <paramref name="parent"/> (live or template), pivot at its centre.</summary>
    public static RectTransform CreateElement(Transform parent, string name, Vector2 size, Vector3 localPosition = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var scene = parent.GameObject.Scene;
        var go = parent.GameObject.IsTemplate ? scene.CreateTemplate(name, parent) : scene.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.Size = size;
        go.Transform.LocalPosition = localPosition;
        return rect;
    }

    public static Image CreateImage(Transform parent, string name, Vector2 size, Color color, Texture2D? texture = null, Vector3 localPosition = default)
    {
        var image = CreateElement(parent, name, size, localPosition).GameObject.AddComponent<Image>();
        image.Color = color;
        image.Texture = texture;
        return image;
    }

    public static Text CreateText(Transform parent, string name, Vector2 size, string content, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, Vector3 localPosition = default)
    {
        var text = CreateElement(parent, name, size, localPosition).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>An image with a <see cref="Button"/>; <paramref name="onClick"/>, when given, is its first callback.</summary>
    public static Button CreateButton(Transform parent, string name, Vector2 size, Color color, Action? onClick = null, Vector3 localPosition = default)
    {
        var image = CreateImage(parent, name, size, color, null, localPosition);
        var button = image.GameObject.AddComponent<Button>();
        if (onClick is not null) button.OnClick.Add(onClick);
        return button;
    }
}
