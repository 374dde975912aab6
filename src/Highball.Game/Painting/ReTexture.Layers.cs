using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Game.Painting;

public partial class ReTexture
{
    /// <summary>Base-layer colour properties, in shift order; each has a twin named with a trailing "2".</summary>
    public static readonly string[] ColorPairs =
        ["_ColorShadow", "_ColorShadowBack", "_ColorSpecular", "_ColorEdge", "_ColorFresnel"];

    /// <summary>Base-layer float properties, in shift order; each has a twin named with a trailing "2".</summary>
    public static readonly string[] FloatPairs =
    [
        "_FoceEdge", "_EdgePower", "_EdgeFresnelScale", "_FresnelPower", "_FresnelScale", "_Gloss",
        "_BumpMapMultiplication", "_SpecPower", "_SpecularAmount", "_AnisoOffset", "_DefSpecularProportionPower",
        "_MetalSpecularProportionPower", "_BackColorReduction", "_BackColorMultiplication",
    ];

    /// <summary>
    /// Ends one stage and opens the next: the second layer becomes the base layer, the next second layer comes from
    /// <see cref="material2"/>, the paint mask is cleared and the colour texture is snapshotted.
    /// </summary>
    public void TextureDown()
    {
        var m = material;
        if (m is null) return;

        foreach (var name in ColorPairs) m.SetColor(name, m.GetColor(name + "2"));
        foreach (var name in FloatPairs) m.SetFloat(name, m.GetFloat(name + "2"));
        m.SetTexture("_BumpMap", m.GetTexture("_BumpMap2"));
        m.SetTextureScale("_BumpMap", Vector2.One);

        if (material2 is { } next)
        {
            foreach (var name in ColorPairs) m.SetColor(name + "2", next.GetColor(name + "2"));
            foreach (var name in FloatPairs) m.SetFloat(name + "2", next.GetFloat(name + "2"));
            // Without a source the old second map stays, now shared with the base layer.
            if (next.GetTexture("_BumpMap2") is Texture2D bump)
            {
                var copy = PaintTextures.CopyOf(bump, TextureWrapMode.Clamp);
                copy.Apply();
                m.SetTexture("_BumpMap2", copy);
            }
        }

        var mask = new Texture2D(DefaultSize, DefaultSize, "_LerpTex") { WrapMode = TextureWrapMode.Clamp };
        mask.Fill(default(Color));
        mask.Apply();
        m.SetTexture("_LerpTex", mask);

        Member();
    }
}
