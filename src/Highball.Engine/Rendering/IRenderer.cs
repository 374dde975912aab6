namespace Highball.Engine.Rendering;

/// <summary>
/// What the engine asks of a renderer once per frame, after the destroy flush. The desktop host implements it
/// with a real GPU; <see cref="HeadlessRenderer"/> draws nothing.
/// </summary>
public interface IRenderer
{
    /// <summary>Draws the scene from its main camera (and any other cameras), then the UI layer.</summary>
    void Render(Scene.Scene scene);
}
