using Highball.Engine.SceneGraph;

namespace Highball.Engine.Rendering;

/// <summary>
/// What the engine asks of a renderer once per frame, after the destroy flush. The desktop host implements it
/// with a real GPU; <see cref="HeadlessRenderer"/> draws nothing and counts. One <see cref="Render"/> does, in order:
/// <list type="number">
/// <item>uploads every CPU texture reached by an active renderer's materials whose version changed since its last
/// upload, exactly once however often it was applied (see <see cref="TextureUploadTracker"/>);</item>
/// <item>draws the scene from each active, enabled camera in <see cref="Camera.Depth"/> order (lower first), each
/// into its viewport, drawing only the layers of its culling mask, then runs the camera object's
/// <see cref="IImageEffect"/>s on its image;</item>
/// <item>draws the UI layer over everything, in logical screen pixels.</item>
/// </list>
/// </summary>
public interface IRenderer
{
    void Render(Scene scene);

    /// <summary>Services for image effects and scripts: blits, temporary render textures, cube-map renders.</summary>
    IGraphics Graphics { get; }
}
