using System.Numerics;

namespace Highball.Desktop.Rendering;

/// <summary>
/// Hides a camera's jump: when the camera moves farther in one frame than any move of the game makes (the rig
/// carried to the sink and back), the picture dips to a dark veil and clears again over a short time, instead of
/// cutting from one view to another in a single frame.
/// </summary>
public sealed class CutFade
{
    /// <summary>World units a camera may move in one frame before the move counts as a jump.</summary>
    public const float JumpDistance = 1.5f;

    /// <summary>Seconds the veil takes to clear.</summary>
    public const float Duration = 0.3f;

    /// <summary>Opacity of the veil on the jump's frame.</summary>
    public const float Peak = 0.85f;

    private Vector3? _last;
    private float _left;

    /// <summary>Forget the last position (a new scene starts in its own view, without a fade).</summary>
    public void Reset()
    {
        _last = null;
        _left = 0f;
    }

    /// <summary>The veil's opacity (0–1) for a frame whose camera stands at <paramref name="camera"/> (world), <paramref name="deltaTime"/> seconds after the last.</summary>
    public float Update(Vector3 camera, float deltaTime)
    {
        if (_last is { } last && Vector3.Distance(last, camera) > JumpDistance) _left = Duration;
        else _left = MathF.Max(0f, _left - MathF.Max(0f, deltaTime));
        _last = camera;
        float t = _left / Duration;
        return Peak * t * t;
    }
}
