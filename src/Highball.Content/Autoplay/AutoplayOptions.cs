namespace Highball.Content.Autoplay;

/// <summary>How the built-in player paces itself. Times are simulated seconds.</summary>
public sealed record AutoplayOptions
{
    /// <summary>An element must keep its place on screen this long before it is touched (slides and pulses end first).</summary>
    public float SettleSeconds { get; init; } = 0.25f;

    public float TapHoldSeconds { get; init; } = 0.06f;

    public float PauseAfterTapSeconds { get; init; } = 0.35f;

    /// <summary>Time to drag an icon from the strip to the glass.</summary>
    public float DragSeconds { get; init; } = 0.5f;

    /// <summary>Time the finger rests over the glass before it lets go.</summary>
    public float HoverSeconds { get; init; } = 0.3f;

    public float PauseAfterDragSeconds { get; init; } = 1.2f;

    /// <summary>Press Space when the sticker strip has been on screen this long (the stage's way out).</summary>
    public float StickerStageSpaceSeconds { get; init; } = 20f;

    /// <summary>Buttons that are all pressed but still shown after this long are pressed again.</summary>
    public float RetryButtonsSeconds { get; init; } = 20f;

    /// <summary>With nothing to press or drag for this long, tap an empty spot (the run's closing tap).</summary>
    public float IdleTapSeconds { get; init; } = 3f;

    /// <summary>A text that comes up on screen is read this long before an empty spot is tapped.</summary>
    public float ReadSeconds { get; init; } = 1.5f;

    /// <summary>Name of the object the stickers go onto.</summary>
    public string GlassName { get; init; } = "LongGlass06";
}
