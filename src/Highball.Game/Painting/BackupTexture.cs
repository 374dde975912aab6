using Highball.Engine.Rendering;

namespace Highball.Game.Painting;

/// <summary>One texture property of a paintable material that gets a writable working copy at start.</summary>
public sealed class BackupTexture
{
    public string DifTextureName = "";
    public string DifColorName = "";
    public bool DifColor;
    public TextureWrapMode textureWrapMode = TextureWrapMode.Clamp;
}
