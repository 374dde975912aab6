namespace Highball.Content.Inventory;

/// <summary>The sticker pictures the inventory offers.</summary>
public enum StickerDesign
{
    Star,
    Heart,
    Flower,
    Smiley,
    Lemon,
}
