namespace Highball.Content.Inventory;

/// <summary>
/// Tuning of the sticker items, in world units unless stated. The sticker hovers <see cref="HoverDistance"/> off
/// the surface under the finger and, once let go, slides <see cref="SlideDepth"/> towards it, stopping just short
/// of it, so it never touches the glass's colliders; the decal does the visible sticking.
/// </summary>
public sealed record StickerSettings
{
    /// <summary>Width and height of the sticker picture.</summary>
    public float Size { get; init; } = 0.2f;

    public float HoverDistance { get; init; } = 0.06f;

    public float SlideDepth { get; init; } = 0.045f;

    /// <summary>Slide progress per physics tick (0.05: rest 0.4 s, slide 0.4 s).</summary>
    public float SlideSpeed { get; init; } = 0.05f;

    /// <summary>Carry distance along the pointer ray over empty space.</summary>
    public float CarryDistance { get; init; } = 2.5f;

    /// <summary>Follow rates per second of the carried sticker's position and rotation.</summary>
    public float FollowRate { get; init; } = 25f;

    /// <summary>Icon width and height in UI pixels.</summary>
    public float IconSize { get; init; } = 200f;

    /// <summary>Pixels of the generated pictures.</summary>
    public int TextureSize { get; init; } = 128;
}
