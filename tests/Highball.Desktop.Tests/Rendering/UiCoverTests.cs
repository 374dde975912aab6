/*
 * Checks how UiCover.BottomBand finds the height, measured up from the bottom edge, that a solid
 * panel covers across the full screen width. Each table row gives a list of draw commands and the
 * height expected. Apart from the empty list, the rows expecting 0 hold a panel that differs in
 * one respect from a panel that counts.
 */
using System.Numerics;
using Highball.Desktop.Rendering;
using Highball.Engine.UI;
using EngineColor = Highball.Engine.Core.Color;
using EngineTexture = Highball.Engine.Rendering.Texture2D;

namespace Highball.Desktop.Tests.Rendering;

public sealed class UiCoverTests
{
    private const float Width = 1080f;
    /// <summary>
    /// The corners run bottom left, bottom right, top right, top left, with y growing upwards. Skew
    /// raises only the right-hand pair, which tilts the panel.
    /// </summary>
    private static UIDrawCommand Quad(float x, float y, float w, float h, float alpha = 1f, EngineTexture? texture = null, UIRect? clip = null, float skew = 0f) =>
        new(UIDrawKind.Quad, null!, new Vector2(x, y), new Vector2(x + w, y + skew), new Vector2(x + w, y + h + skew), new Vector2(x, y + h),
            new EngineColor(0.96f, 0.93f, 0.88f, alpha), texture, Vector2.Zero, Vector2.One, clip);

    public static TheoryData<string, UIDrawCommand[], float> Cases => new()
    {
        { "the paint panel", [Quad(0, 0, Width, 320)], 320f },
        { "a panel wider than the screen, from below its edge", [Quad(-10, -5, Width + 20, 300)], 295f },
        { "the tallest of two, whatever their order", [Quad(0, 0, Width, 320), Quad(0, 0, Width, 400), Quad(0, 0, Width, 100)], 400f },
        { "buttons over the panel do not matter", [Quad(0, 0, Width, 320), Quad(40, 60, 200, 200, alpha: 0.5f)], 320f },
        { "nothing", [], 0f },
        { "a translucent panel", [Quad(0, 0, Width, 320, alpha: 0.9f)], 0f },
        { "a textured panel (its texels may be clear)", [Quad(0, 0, Width, 320, texture: new EngineTexture(1, 1))], 0f },
        { "a clipped panel", [Quad(0, 0, Width, 320, clip: new UIRect(0, 0, Width, 100))], 0f },
        { "a panel sliding in from below", [Quad(0, 10, Width, 320)], 0f },
        { "a panel short of the right edge", [Quad(0, 0, Width - 1, 320)], 0f },
        { "a tilted panel", [Quad(0, 0, Width, 320, skew: 20f)], 0f },
    };

    /// <summary>
    /// Exact equality works because the heights are whole numbers a float holds exactly, such as -5
    /// + 300 = 295.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void BottomBand_IsTheTallestOpaqueSolidFullWidthPanelFromTheBottom(string what, UIDrawCommand[] commands, float expected) =>
        Assert.True(expected == UiCover.BottomBand(commands, Width), what);
}
