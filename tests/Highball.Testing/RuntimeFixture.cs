using Highball.Engine.Loop;
using Highball.Engine.SceneGraph;

namespace Highball.Testing;

/// <summary>
/// A runtime (a default one unless given) with one empty live scene, disposed with the test. Fixtures derive
/// from it and build their stage on <see cref="Scene"/>; a test that needs nothing more uses it as it is.
/// </summary>
public class RuntimeFixture : IDisposable
{
    public RuntimeFixture(GameRuntime? runtime = null)
    {
        Runtime = runtime ?? new GameRuntime();
        Scene = Runtime.CreateEmptyScene();
    }

    public GameRuntime Runtime { get; }

    public Scene Scene { get; }

    public void Frames(int n, float dt = 1f / 60f) => Runtime.Frames(n, dt);

    public virtual void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
