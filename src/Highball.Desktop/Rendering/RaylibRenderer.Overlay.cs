using Highball.Engine.UI;
using Raylib_cs;
using Highball.Engine.SceneGraph;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Draws another scene's UI (a menu's) over the frame <see cref="Render"/> just drew, before it is presented,
    /// in the same letterboxed logical pixels.
    /// </summary>
    public void DrawOverlay(Scene overlay)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        DrawUi(overlay, new LogicalViewport(_screen, width, height), height);
        Rlgl.DisableScissorTest();
        _scissorOn = false;
        Rlgl.Viewport(0, 0, width, height);
    }
}
