namespace Highball.Content.Audio;

/// <summary>The names of the game's sounds in the bank, as content raises them.</summary>
public static class SoundNames
{
    public const string PaintButton = "paint.button";
    public const string SprayHiss = "spray.hiss";
    public const string CleanerSweep = "cleaner.sweep";
    public const string SinkWater = "sink.water";
    public const string GlitterSprinkle = "glitter.sprinkle";
    public const string StickerPickUp = "sticker.pickup";
    public const string StickerPress = "sticker.press";
    public const string StickerLand = "sticker.land";
    public const string GlassGlide = "glass.glide";
    public const string SpoonPlop = "spoon.plop";
    public const string Pour = "pour";
    public const string Praise = "praise.chime";
    public const string Failure = "failure.sad";
    public const string UiClick = "ui.click";
    public const string Music = "music.loop";
}
