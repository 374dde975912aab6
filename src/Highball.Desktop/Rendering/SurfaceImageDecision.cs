namespace Highball.Desktop.Rendering;

/// <summary>What a see-through draw does for one frame while its camera's cached room holds.</summary>
public enum SurfaceImageDecision
{
    /// <summary>Drawn as usual.</summary>
    None,

    /// <summary>Its images are drawn now, then put in its place among the see-through draws.</summary>
    Draw,

    /// <summary>The images drawn before still hold: they are put in its place and it is not drawn.</summary>
    Reuse,

    /// <summary>
    /// Its images are brought up to date where it changed since (its textures did), then put in its place: on a
    /// glass being painted a stroke reaches a few of its pixels a frame, the rest stays as drawn.
    /// </summary>
    TouchUp,
}
