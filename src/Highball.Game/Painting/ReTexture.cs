using Highball.Engine.Rendering;
using Highball.Engine.Scene;

namespace Highball.Game.Painting;

/// <summary>Makes an object paintable: writable working copies of its material's textures, and the layer shift between stages.</summary>
public partial class ReTexture : Script
{
    public Material? material;
    public Material? material2;
    public BackupTexture[] backupTexture = [];
    public Texture2D? memberTexture2D;
}
