namespace Highball.Content.Pictures;

/// <summary>
/// How a saved picture went: the file written (null when nothing was) and the line shown to the player.
/// <see cref="At"/> is the runtime's simulated time of the save, so a scene loaded just after can still show it.
/// </summary>
public sealed record PictureResult(string? Path, string Message, double At)
{
    public bool Saved => Path is not null;
}
