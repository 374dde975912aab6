using Highball.Engine.Loop;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.SceneGraph;

/// <summary>A runtime with one empty live scene, disposed with the test.</summary>
public sealed class SceneFixture : IDisposable
{
    public SceneFixture()
    {
        Runtime = new GameRuntime();
        Scene = Runtime.CreateEmptyScene();
    }

    public GameRuntime Runtime { get; }

    public Scene Scene { get; }

    public void Frames(int n = 1, float dt = 1f / 60f) => Runtime.Frames(n, dt);

    public void Dispose() => Runtime.Dispose();
}
