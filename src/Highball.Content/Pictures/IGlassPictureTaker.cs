using Highball.Engine.SceneGraph;

namespace Highball.Content.Pictures;

/// <summary>
/// What the host offers for pictures of the glass: a renderer that can draw the glass alone. A request is served
/// while the frame is drawn (the scene is still whole then, even in a frame that ends by loading another level);
/// <paramref name="done"/> runs once the file is written or has failed, never with an exception escaping.
/// </summary>
public interface IGlassPictureTaker
{
    void RequestGlassPicture(GameObject glass, Action<PictureResult> done);

    /// <summary>The latest result, kept across level loads.</summary>
    PictureResult? LastPicture { get; }
}
