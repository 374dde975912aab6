namespace Highball.Engine.Loop;

/// <summary>
/// The fixed logical portrait screen the game runs on, in pixels. The UI root has this size at scale 1, so
/// pointer pixels map straight to UI space; the desktop host letterboxes it into any window.
/// </summary>
public sealed class LogicalScreen
{
    public int Width { get; init; } = 1080;

    public int Height { get; init; } = 1920;

    public float Aspect => Width / (float)Height;
}
