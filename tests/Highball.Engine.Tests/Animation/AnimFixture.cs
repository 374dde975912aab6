using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.SceneGraph;
using Highball.Testing;

namespace Highball.Engine.Tests.Animation;

/// <summary>
/// A rig object with a child "Model" and a controller on the rig. Frames are 1/16 s (exact in binary) and the
/// standard clip is 0.25 s, so one play takes four frames. The controller enters its entry state in frame 1.
/// </summary>
internal sealed class AnimFixture : RuntimeFixture
{
    public const float Dt = 1f / 16f;
    public const float ClipLength = 0.25f;

    public AnimFixture(bool enabled = true)
    {
        Rig = Scene.CreateObject("Rig");
        Model = Scene.CreateObject("Model", Rig.Transform);
        Controller = Rig.AddComponent<AnimatorController>();
        Controller.Enabled = enabled;
    }

    public GameObject Rig { get; }

    public GameObject Model { get; }

    public AnimatorController Controller { get; }

    public float ModelX => Model.Transform.LocalPosition.X;

    /// <summary>Frames run so far.</summary>
    public int FrameCount => Runtime.Time.FrameCount;

    public void Frame() => Runtime.Frame(Dt);

    public void Frames(int n) => Runtime.Frames(n, Dt);

    /// <summary>Moves Model's x from 0 to 10 over the clip.</summary>
    public static AnimationClip RampX(string name, float length = ClipLength, bool loop = false) =>
        new AnimationClip(name, length, loop).Position("Model", (0f, Vector3.Zero), (length, new Vector3(10f, 0f, 0f)));

    /// <summary>Holds Model at x.</summary>
    public static AnimationClip HoldX(string name, float x, float length = ClipLength) =>
        new AnimationClip(name, length).Position("Model", (0f, new Vector3(x, 0f, 0f)));

    public int WarningsContaining(string text) =>
        Runtime.Log.Entries.Count(e => e.Level == Engine.Core.LogLevel.Warning && e.Message.Contains(text, StringComparison.Ordinal));
}
