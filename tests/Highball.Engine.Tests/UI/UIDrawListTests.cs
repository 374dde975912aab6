using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.UI;

namespace Highball.Engine.Tests.UI;

public class UIDrawListTests
{
    [Fact]
    public void Commands_FollowHierarchyOrder_AndSkipHiddenThings()
    {
        using var f = new UIFixture();
        var back = UIFactory.CreateImage(f.Root.Transform, "Back", new Vector2(100, 100), Color.Red);
        UIFactory.CreateText(back.Transform, "Label", new Vector2(100, 40), "Hi", 20, Color.Black);
        UIFactory.CreateImage(f.Root.Transform, "Front", new Vector2(10, 10), Color.Blue);
        UIFactory.CreateImage(f.Root.Transform, "Off", new Vector2(10, 10), Color.Green).GameObject.SetActive(false);
        UIFactory.CreateImage(f.Root.Transform, "Disabled", new Vector2(10, 10), Color.Green).Enabled = false;
        UIFactory.CreateText(f.Root.Transform, "Empty", new Vector2(10, 10), "", 20, Color.Black);
        var loose = f.Scene.CreateObject("NotUnderACanvas").AddComponent<RectTransform>();
        loose.GameObject.AddComponent<Image>();

        var names = UIDrawList.Build(f.Scene).Commands.Select(c => c.Element.Name);

        Assert.Equal(["Back", "Label", "Front"], names);
    }

    [Fact]
    public void Quad_HasTheElementsScreenCorners_AndText_ScalesItsFontSize()
    {
        using var f = new UIFixture();
        var parent = UIFactory.CreateElement(f.Root.Transform, "Parent", new Vector2(1, 1), new Vector3(-440, -860, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var image = UIFactory.CreateImage(parent.Transform, "Image", new Vector2(50, 20), new Color(1, 1, 1, 0.5f));
        image.RectTransform!.Pivot = Vector2.Zero;
        UIFactory.CreateText(parent.Transform, "Text", new Vector2(50, 20), "Score", 12, Color.White, TextAlignment.UpperLeft);

        var commands = UIDrawList.Build(f.Scene).Commands;

        var quad = commands[0];
        Assert.Equal(UIDrawKind.Quad, quad.Kind);
        Assert.Equal(new Vector2(100, 100), quad.BottomLeft);
        Assert.Equal(new Vector2(200, 100), quad.BottomRight);
        Assert.Equal(new Vector2(200, 140), quad.TopRight);
        Assert.Equal(new Vector2(100, 140), quad.TopLeft);
        Assert.Equal(0.5f, quad.Color.A);
        Assert.Null(quad.Texture);
        var text = commands[1];
        Assert.Equal(("Score", 24f, TextAlignment.UpperLeft), (text.Text, text.FontSize, text.Alignment));
    }

    [Fact]
    public void NineSlice_KeepsCornersAndStretchesTheMiddle()
    {
        using var f = new UIFixture();
        var tex = new Texture2D(40, 20);
        var image = UIFactory.CreateImage(f.Root.Transform, "Panel", new Vector2(200, 100), Color.White, tex, new Vector3(-440, -860, 0));
        image.RectTransform!.Pivot = Vector2.Zero;
        image.Border = new Vector4(10, 5, 10, 5);

        var quads = UIDrawList.Build(f.Scene).Commands;

        Assert.Equal(9, quads.Count);
        Assert.Equal(new UIRect(100, 100, 10, 5), quads[0].Bounds);
        Assert.Equal((Vector2.Zero, new Vector2(0.25f, 0.25f)), (quads[0].UvMin, quads[0].UvMax));
        Assert.Equal(new UIRect(110, 105, 180, 90), quads[4].Bounds);
        Assert.Equal((new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f)), (quads[4].UvMin, quads[4].UvMax));
        Assert.Equal(new UIRect(290, 195, 10, 5), quads[8].Bounds);

        // Borders wider than the element shrink to meet: no crossed or empty pieces.
        image.RectTransform!.Size = new Vector2(10, 100);
        var narrow = UIDrawList.Build(f.Scene).Commands;
        Assert.Equal(6, narrow.Count);
        Assert.All(narrow, q => Assert.True(q.Bounds.Width > 0 && q.Bounds.XMin >= 100 && q.Bounds.XMax <= 110));
    }

    [Fact]
    public void Mask_ClipsDescendants_AndDropsThoseWhollyOutside()
    {
        using var f = new UIFixture();
        var strip = UIFactory.CreateImage(f.Root.Transform, "Strip", new Vector2(400, 100), Color.Gray);
        strip.GameObject.AddComponent<Mask>();
        UIFactory.CreateImage(strip.Transform, "Inside", new Vector2(50, 50), Color.White, null, new Vector3(0, 0, 0));
        UIFactory.CreateImage(strip.Transform, "Straddling", new Vector2(50, 50), Color.White, null, new Vector3(200, 0, 0));
        UIFactory.CreateImage(strip.Transform, "Gone", new Vector2(50, 50), Color.White, null, new Vector3(300, 0, 0));
        var inner = UIFactory.CreateImage(strip.Transform, "InnerMask", new Vector2(100, 100), Color.White, null, new Vector3(-200, 0, 0));
        inner.GameObject.AddComponent<Mask>();
        UIFactory.CreateImage(inner.Transform, "Nested", new Vector2(10, 10), Color.White);

        var commands = UIDrawList.Build(f.Scene).Commands.ToDictionary(c => c.Element.Name);

        Assert.Null(commands["Strip"].Clip);
        var stripClip = new UIRect(340, 910, 400, 100);
        Assert.Equal(stripClip, commands["Inside"].Clip);
        Assert.Equal(stripClip, commands["Straddling"].Clip);
        Assert.False(commands.ContainsKey("Gone"));
        Assert.Equal(new UIRect(340, 910, 50, 100), commands["Nested"].Clip);
    }
}
