using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Painting;

/// <summary>Makes an object paintable: writable working copies of its material's textures, and the layer shift between stages.</summary>
public partial class ReTexture : Script
{
    /// <summary>Size of a mask made without a source texture, and of the fresh mask after every layer shift.</summary>
    public const int DefaultSize = 256;

    public Material? material;
    public Material? material2;
    public BackupTexture[] backupTexture = [];
    public Texture2D? memberTexture2D;

    protected override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null) return;
        material = renderer.Material;
        if (material is null) return;
        foreach (var entry in backupTexture)
        {
            if (entry is null) continue;
            MakeWorkingCopy(material, entry);
        }
    }

    /// <summary>Takes a snapshot of "_MainTex" into <see cref="memberTexture2D"/>; keeps the old one when there is no colour texture.</summary>
    public void Member()
    {
        if (material?.GetTexture("_MainTex") is not Texture2D src) return;
        var copy = PaintTextures.CopyOf(src, TextureWrapMode.Clamp);
        copy.Apply();
        memberTexture2D = copy;
    }

    private static void MakeWorkingCopy(Material m, BackupTexture entry)
    {
        var tint = m.GetColor(entry.DifColorName);
        Texture2D copy;
        if (m.GetTexture(entry.DifTextureName) is Texture2D src)
        {
            copy = PaintTextures.CopyOf(src, entry.textureWrapMode);
            if (entry.DifColor) PaintTextures.Multiply(copy, tint);
        }
        else
        {
            copy = new Texture2D(DefaultSize, DefaultSize, entry.DifTextureName) { WrapMode = entry.textureWrapMode };
            copy.Fill(entry.DifColor ? tint : default);
        }

        // White for every entry: the tint is either baked in or deliberately dropped.
        m.SetColor(entry.DifColorName, Engine.Core.Color.White);
        copy.Apply();
        m.SetTexture(entry.DifTextureName, copy);
    }
}
