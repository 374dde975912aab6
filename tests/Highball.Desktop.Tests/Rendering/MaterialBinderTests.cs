using System.Numerics;
using Highball.Desktop.Rendering;
using EngineColor = Highball.Engine.Core.Color;
using EngineMaterial = Highball.Engine.Rendering.Material;

namespace Highball.Desktop.Tests.Rendering;

public sealed class MaterialBinderTests
{
    private static readonly ShaderProperty Tint = ShaderProperty.Vector("_Tint", 0.1f, 0.2f, 0.3f, 0.4f);

    [Fact]
    public void FourFloatUniforms_TakeTheColour_ThenTheVector_ThenTheShadersDefault()
    {
        var m = new EngineMaterial("Highball/Lit");
        Assert.Equal(Tint.Default, MaterialBinder.ResolveVector(m, Tint));
        Assert.Equal(Tint.Default, MaterialBinder.ResolveVector(null, Tint));

        m.SetVector("_Tint", new Vector4(5, 6, 7, 8));
        Assert.Equal(new Vector4(5, 6, 7, 8), MaterialBinder.ResolveVector(m, Tint));

        m.SetColor("_Tint", new EngineColor(0.5f, 0.25f, 1f, 0.75f));
        Assert.Equal(new Vector4(0.5f, 0.25f, 1f, 0.75f), MaterialBinder.ResolveVector(m, Tint));
    }

    [Fact]
    public void ScaleOffset_PacksScaleThenOffset_AndDefaultsToIdentity()
    {
        var m = new EngineMaterial("Highball/PaintableGlass");
        Assert.Equal(new Vector4(1, 1, 0, 0), MaterialBinder.ScaleOffset(m, "_BumpMap"));
        m.SetTextureScale("_BumpMap", new Vector2(2, 3));
        m.SetTextureOffset("_BumpMap", new Vector2(0.25f, -0.5f));
        Assert.Equal(new Vector4(2, 3, 0.25f, -0.5f), MaterialBinder.ScaleOffset(m, "_BumpMap"));
    }

    [Fact]
    public void GlassLayerPairs_AreDeclaredTogether_WithEveryBaseHavingItsTwin()
    {
        var names = ShaderLibrary.GlassProperties.Select(p => p.Name).ToHashSet();
        Assert.Equal(ShaderLibrary.GlassProperties.Length, names.Count);
        foreach (var name in names.Where(n => !n.EndsWith('2'))) Assert.Contains(name + "2", names);
        foreach (var pair in new[] { "_ColorSpecular", "_ColorFresnel", "_ColorEdge", "_FresnelPower", "_Gloss", "_BumpMapMultiplication" })
        {
            Assert.Contains(pair, names);
        }
    }
}
