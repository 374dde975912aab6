namespace Highball.Desktop.Rendering;

/// <summary>What a camera does with its cached image of the draws that stay put, for one frame.</summary>
public enum StaticLayerDecision
{
    /// <summary>No layer: every draw is drawn as usual.</summary>
    None,

    /// <summary>The layer is drawn again from its members, then used.</summary>
    Redraw,

    /// <summary>The layer drawn before still holds: it is copied in and its members are not drawn.</summary>
    Reuse,
}
