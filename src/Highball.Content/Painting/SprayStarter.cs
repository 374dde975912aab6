using Highball.Engine.Animation;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Painting;

/// <summary>Switches spray bottles' controllers on by themselves, one every <see cref="interval"/> seconds, for scenes without a director.</summary>
public sealed class SprayStarter : Script
{
    public AnimatorController[] controllers = [];

    /// <summary>Seconds between two bottles.</summary>
    public float interval = 0.3f;

    public float elapsed;
    public int started;

    protected override void Update()
    {
        elapsed += DeltaTime;
        while (started < controllers.Length && elapsed >= started * interval)
        {
            if (controllers[started] is { } c) c.Enabled = true;
            started++;
        }
    }
}
