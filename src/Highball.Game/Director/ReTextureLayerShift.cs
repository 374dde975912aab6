using Highball.Engine.Rendering;
using Highball.Game.Painting;

namespace Highball.Game.Director;

/// <summary>
/// Fallback layer shift for builds whose <see cref="ReTexture"/> has no <c>TextureDown</c> of its own (an
/// instance method of that name takes precedence over this one). It gives the cleaning sweep what it writes
/// into: "_BumpMap" takes the second layer's normal map, "_BumpMap2" a clamped working copy of the next layer's,
/// and "_LerpTex" a fresh 256 × 256 transparent mask.
/// </summary>
internal static class ReTextureLayerShift
{
    public static void TextureDown(this ReTexture reTexture)
    {
        var material = reTexture.material ?? reTexture.GameObject.GetComponent<MeshRenderer>()?.Material;
        if (material is null) return;

        material.SetTexture("_BumpMap", material.GetTexture("_BumpMap2"));
        material.SetTextureScale("_BumpMap", Vector2One);
        if (reTexture.material2?.GetTexture("_BumpMap2") is Texture2D next)
        {
            var copy = next.Clone(next.Name + " (working)");
            copy.WrapMode = TextureWrapMode.Clamp;
            copy.Apply();
            material.SetTexture("_BumpMap2", copy);
        }

        var mask = new Texture2D(256, 256, "Paint mask") { WrapMode = TextureWrapMode.Clamp };
        mask.Fill(default);
        mask.Apply();
        material.SetTexture("_LerpTex", mask);
    }

    private static readonly System.Numerics.Vector2 Vector2One = System.Numerics.Vector2.One;
}
