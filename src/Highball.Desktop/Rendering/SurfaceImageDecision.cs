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
}
