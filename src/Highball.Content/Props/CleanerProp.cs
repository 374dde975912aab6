using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Content.Props;

/// <summary>
/// The cleaner: a ring brush that comes in over the glass and slides from the rim to the foot while the sweep
/// copies its pattern over the glass (the sweep runs between 31.25 % and 68.75 % of the clip), then leaves.
/// Its "Failure" variant stalls half way, shudders and drops off.
/// </summary>
public static class CleanerProp
{
    public const string BrushPath = "CleanerBrush";

    /// <summary>
    /// Seconds of the cleaning clip: long enough that the sweep's band never skips rows (see <see cref="MinClipLength"/>)
    /// on the glass's widest swept texture at the capped frame time.
    /// </summary>
    public const float ClipLength = 4.4f;

    /// <summary>
    /// The shortest clip whose 32-row band leaves no row unwritten on a target <paramref name="width"/> pixels wide at
    /// frame time <paramref name="maxFrameTime"/>: the band moves width · Δt / (0.375 · length) rows a frame.
    /// </summary>
    public static float MinClipLength(int width, float maxFrameTime) => width * maxFrameTime / (0.375f * 32f);

    // Round the ring's cross-section: under, outside, over, inside (a hole of 0.365 leaves the wall a few cm).
    private static readonly Vector2[] RingProfile =
    [
        new(0.37f, -0.05f), new(0.41f, -0.05f), new(0.425f, -0.03f), new(0.425f, 0.03f), new(0.41f, 0.05f),
        new(0.37f, 0.05f), new(0.36f, 0.03f), new(0.36f, -0.03f), new(0.37f, -0.05f),
    ];

    public static GameObject Build(Scene scene, Vector3 glass, float rimHeight, float footHeight)
    {
        var cleaner = PropKit.Node(scene, "Cleaner", null, glass);
        var parked = new Vector3(-1.6f, rimHeight + 0.8f, 0f);
        // A ring with the glass passing through its hole, not a disc through the glass.
        var brush = PropKit.Solid(scene, BrushPath, MeshBuilder.Lathe(RingProfile, 40, name: "Cleaner ring"), new Color(0.35f, 0.80f, 0.86f), cleaner.Transform, parked);
        // A mid-grey grip: a near-white one caught the bloom and shone like a beam when it swung past the frame's edge.
        PropKit.Solid(scene, "Handle", MeshBuilder.RoundedBox(new Vector3(0.34f, 0.05f, 0.06f), 0.02f, 3), new Color(0.42f, 0.48f, 0.56f), brush.Transform, new Vector3(-0.6f, 0f, 0f));

        var rim = new Vector3(0f, rimHeight, 0f);
        var foot = new Vector3(0f, footHeight, 0f);
        float sweepStart = 0.3125f * ClipLength, sweepEnd = 0.6875f * ClipLength;
        var clean = new AnimationClip("Clean", ClipLength)
            .Position(BrushPath, Ease.InOut, (0f, parked), (sweepStart - 0.1f, rim), (sweepStart, rim), (sweepEnd, foot), (sweepEnd + 0.2f, foot + new Vector3(0f, 0.05f, 0f)), (ClipLength, parked))
            .Rotation(BrushPath, (0f, Vector3.Zero), (sweepStart, new Vector3(0f, 0f, 0f)), (sweepEnd, new Vector3(0f, 540f, 0f)), (ClipLength, new Vector3(0f, 540f, 0f)));

        var middle = Vector3.Lerp(rim, foot, 0.5f);
        var fail = new AnimationClip("Failure", ClipLength)
            .Position(BrushPath, Ease.InOut, (0f, parked), (sweepStart - 0.1f, rim), (sweepStart, rim), ((sweepStart + sweepEnd) / 2f, middle),
                (sweepEnd, middle + new Vector3(0.025f, 0f, 0f)), (sweepEnd + 0.15f, middle - new Vector3(0.025f, 0f, 0f)),
                (sweepEnd + 0.3f, middle + new Vector3(0.8f, 0.05f, -0.35f)), (ClipLength, new Vector3(0.9f, -0.4f, -0.6f)))
            .Rotation(BrushPath, (0f, Vector3.Zero), (sweepStart, Vector3.Zero), (sweepEnd, new Vector3(0f, 180f, 0f)),
                (sweepEnd + 0.3f, new Vector3(10f, 200f, 10f)), (ClipLength, new Vector3(85f, 220f, 60f)));
        PropKit.ToolController(cleaner, clean, fail);
        return cleaner;
    }
}
