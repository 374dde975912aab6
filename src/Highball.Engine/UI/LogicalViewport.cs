using System.Numerics;
using Highball.Engine.Loop;

namespace Highball.Engine.UI;

/// <summary>
/// Fits the fixed logical screen into a window, letterboxed: one uniform scale, centred, with bars on the sides
/// or at the top and bottom. Window pixels have their origin at the top-left with y down; logical pixels have
/// theirs at the bottom-left with y up. Window points in the bars map to logical points outside the screen.
/// </summary>
public readonly record struct LogicalViewport
{
    public LogicalViewport(float logicalWidth, float logicalHeight, float windowWidth, float windowHeight)
    {
        if (!(logicalWidth > 0f) || !(logicalHeight > 0f)) throw new ArgumentOutOfRangeException(nameof(logicalWidth), "The logical screen needs a positive size.");

        // A minimised window reports zero; keep the mapping invertible.
        WindowWidth = MathF.Max(1f, float.IsFinite(windowWidth) ? windowWidth : 1f);
        WindowHeight = MathF.Max(1f, float.IsFinite(windowHeight) ? windowHeight : 1f);
        LogicalWidth = logicalWidth;
        LogicalHeight = logicalHeight;
        Scale = MathF.Min(WindowWidth / logicalWidth, WindowHeight / logicalHeight);
        Offset = new Vector2((WindowWidth - logicalWidth * Scale) / 2f, (WindowHeight - logicalHeight * Scale) / 2f);
    }

    public LogicalViewport(LogicalScreen screen, float windowWidth, float windowHeight)
        : this(screen.Width, screen.Height, windowWidth, windowHeight)
    {
    }

    public float LogicalWidth { get; }

    public float LogicalHeight { get; }

    public float WindowWidth { get; }

    public float WindowHeight { get; }

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale { get; }

    /// <summary>Top-left corner of the drawn screen inside the window, in window pixels.</summary>
    public Vector2 Offset { get; }

    /// <summary>The drawn screen in window pixels (x, y of its top-left corner, y down).</summary>
    public UIRect WindowRect => new(Offset.X, Offset.Y, LogicalWidth * Scale, LogicalHeight * Scale);

    public Vector2 WindowToLogical(Vector2 window) =>
        new((window.X - Offset.X) / Scale, LogicalHeight - (window.Y - Offset.Y) / Scale);

    public Vector2 LogicalToWindow(Vector2 logical) =>
        new(Offset.X + logical.X * Scale, Offset.Y + (LogicalHeight - logical.Y) * Scale);

    /// <summary>A logical rectangle (bottom-left origin) as a window rectangle (top-left corner, y down), e.g. for a scissor.</summary>
    public UIRect LogicalToWindow(UIRect logical)
    {
        var topLeft = LogicalToWindow(new Vector2(logical.XMin, logical.YMax));
        return new UIRect(topLeft.X, topLeft.Y, logical.Width * Scale, logical.Height * Scale);
    }

    /// <summary>Whether a window point lies on the drawn screen rather than in a bar.</summary>
    public bool ContainsWindowPoint(Vector2 window) => WindowRect.Contains(window);
}
