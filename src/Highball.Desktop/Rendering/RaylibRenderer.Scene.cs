using Highball.Engine.Rendering;
using EngineCamera = Highball.Engine.Rendering.Camera;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    private void DrawCamera(Engine.Scene.Scene scene, EngineCamera camera)
    {
    }

    private void DrawUi(Engine.Scene.Scene scene)
    {
    }

    private void DisposeResources()
    {
    }
}
