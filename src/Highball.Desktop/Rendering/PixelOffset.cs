namespace Highball.Desktop.Rendering;

/// <summary>A whole number of pixels right (<see cref="X"/>) and up (<see cref="Y"/>).</summary>
public readonly record struct PixelOffset(int X, int Y)
{
    /// <summary>Whether both parts are within <paramref name="limit"/>'s, either way.</summary>
    public bool Within(PixelOffset limit) => Math.Abs(X) <= limit.X && Math.Abs(Y) <= limit.Y;
}
