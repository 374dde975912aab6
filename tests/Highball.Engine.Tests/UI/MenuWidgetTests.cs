using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.UI;

namespace Highball.Engine.Tests.UI;

public sealed class MenuWidgetTests
{
    private static readonly Color Normal = new(1, 1, 1, 1), Hover = new(1, 0.8f, 0.5f, 1), Pressed = new(1, 0.6f, 0.2f, 1);

    // Rows stack down from the top without overlapping, and the column's height is what they take.
    [Fact]
    public void MenuColumn_StacksRowsTopDown_AndItsHeightSpansThem()
    {
        using var f = new UIFixture();
        var column = new MenuColumn(f.Root.Transform, 400, 100, 20, 300);
        column.AddCaption("Title", "Title", 60, 40);
        var first = column.AddButton("First", "First", () => { });
        var second = column.AddButton("Second", "Second", () => { });

        Assert.Equal(60 + 20 + 100 + 20 + 100, column.Height);
        Assert.Equal(300 - 60 - 20 - 50, first.Transform.LocalPosition.Y);
        Assert.Equal(300 - 60 - 20 - 100 - 20 - 50, second.Transform.LocalPosition.Y);
        Assert.Equal("First", first.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void HoverTint_FollowsThePointer_OverThenPressedThenAway()
    {
        using var f = new UIFixture();
        var column = new MenuColumn(f.Root.Transform, 400, 100, 20, 50) { ButtonColor = Normal, HoverColor = Hover, PressedColor = Pressed };
        int clicks = 0;
        var button = column.AddButton("Button", "Button", () => clicks++);
        var image = button.GameObject.GetComponent<Image>()!;
        var over = new Vector2(540, 960);
        var away = new Vector2(100, 100);

        var seen = new List<Color>();
        f.Input.Move(away).Move(over).Press(over).MoveHeld(over).Release(over).Move(away);
        for (int i = 0; i < 6; i++)
        {
            f.Runtime.Frame(1 / 60f);
            seen.Add(image.Color);
        }

        Assert.Equal([Normal, Hover, Pressed, Pressed, Hover, Normal], seen);
        Assert.Equal(1, clicks);
    }
}
