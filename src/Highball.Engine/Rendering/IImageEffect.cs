namespace Highball.Engine.Rendering;

/// <summary>
/// A full-screen image step on a camera's object. After the camera renders, the renderer calls each enabled
/// effect on the camera object in component order: the first gets the camera's image as <paramref name="source"/>,
/// each later one the previous one's destination, and the last writes the frame's final image. An effect must fill
/// the destination (a plain <see cref="IGraphics.Blit"/> when it has nothing to add) and give back every
/// temporary it took.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture destination);
}
