using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.Scene;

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
    /// Seconds of the cleaning clip. The band moves 256 · Δt / (0.375 · length) rows a frame; at the capped
    /// frame time of 0.1 s and a 256-wide mask this stays below its 32 rows for any length above 2.14 s.
    /// </summary>
    public const float ClipLength = 2.4f;

    public static GameObject Build(Scene scene, Vector3 glass, float rimHeight, float footHeight)
    {
        var cleaner = PropKit.Node(scene, "Cleaner", null, glass);
        var parked = new Vector3(-1.6f, rimHeight + 0.8f, 0f);
        var brush = PropKit.Solid(scene, BrushPath, MeshBuilder.Cylinder(0.42f, 0.1f), new Color(0.35f, 0.80f, 0.86f), cleaner.Transform, parked);
        PropKit.Solid(scene, "Handle", MeshBuilder.Box(new Vector3(0.5f, 0.05f, 0.05f)), new Color(0.95f, 0.95f, 0.95f), brush.Transform, new Vector3(-0.6f, 0f, 0f));

        var rim = new Vector3(0f, rimHeight, 0f);
        var foot = new Vector3(0f, footHeight, 0f);
        float sweepStart = 0.3125f * ClipLength, sweepEnd = 0.6875f * ClipLength;
        var clean = new AnimationClip("Clean", ClipLength)
            .Position(BrushPath, Ease.InOut, (0f, parked), (sweepStart - 0.1f, rim), (sweepStart, rim), (sweepEnd, foot), (sweepEnd + 0.2f, foot + new Vector3(0f, 0.05f, 0f)), (ClipLength, parked))
            .Rotation(BrushPath, (0f, Vector3.Zero), (sweepStart, new Vector3(0f, 0f, 0f)), (sweepEnd, new Vector3(0f, 540f, 0f)), (ClipLength, new Vector3(0f, 540f, 0f)));

        var middle = Vector3.Lerp(rim, foot, 0.5f);
        var fail = new AnimationClip("Failure", ClipLength)
            .Position(BrushPath, Ease.InOut, (0f, parked), (sweepStart - 0.1f, rim), (sweepStart, rim), ((sweepStart + sweepEnd) / 2f, middle),
                (sweepEnd, middle + new Vector3(0.06f, 0f, 0f)), (sweepEnd + 0.15f, middle - new Vector3(0.06f, 0f, 0f)),
                (sweepEnd + 0.3f, middle + new Vector3(0.3f, -0.2f, -0.3f)), (ClipLength, new Vector3(0.9f, -0.4f, -0.6f)))
            .Rotation(BrushPath, (0f, Vector3.Zero), (sweepStart, Vector3.Zero), (sweepEnd, new Vector3(0f, 180f, 0f)),
                (sweepEnd + 0.3f, new Vector3(40f, 200f, 30f)), (ClipLength, new Vector3(85f, 220f, 60f)));
        PropKit.ToolController(cleaner, clean, fail);
        return cleaner;
    }

    /// <summary>
    /// Stand-in pattern sources until the shared glass patterns are wired: a wavy bump pattern and a striped mask
    /// (<paramref name="size"/> square; the mask at twice the size exercises the sweep's source scaling).
    /// </summary>
    public static (Texture2D Normal, Texture2D Lerp) Patterns(int size, bool failure)
    {
        var height = failure
            ? TextureGenerator.ValueNoise(size, size, 16, 7, "Cleaner height (failure)")
            : TextureGenerator.Stripes(size, size, 16, new Color(0.2f, 0.2f, 0.2f), new Color(0.8f, 0.8f, 0.8f), horizontal: true, "Cleaner height");
        var normal = TextureGenerator.NormalMapFromHeight(height, 2f, failure ? "LongGlass06CleanerNormalD" : "LongGlass06CleanerNormal2");
        var lerp = failure
            ? TextureGenerator.Dots(size * 2, size * 2, 40, 12f, Color.White, new Color(0f, 0f, 0f, 0f), "LongGlass06CleanerLerpD")
            : TextureGenerator.Stripes(size * 2, size * 2, 24, Color.White, new Color(0f, 0f, 0f, 0f), horizontal: false, "LongGlass06CleanerLerp2");
        normal.WrapMode = TextureWrapMode.Clamp;
        lerp.WrapMode = TextureWrapMode.Clamp;
        return (normal, lerp);
    }
}
