namespace Highball.Engine.Rendering;

/// <summary>A renderer that draws nothing and only counts frames, for tests and headless runs.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    public int FramesRendered { get; private set; }

    public void Render(Scene.Scene scene) => FramesRendered++;
}
