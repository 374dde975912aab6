using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void AbsentProperties_ReadAsDefaults_AndReadingAddsNothing()
    {
        var m = new Material("Glass");

        Assert.Equal(Color.White, m.GetColor("_ColorEdge2"));
        Assert.Equal(0f, m.GetFloat("_Gloss"));
        Assert.Equal(Vector4.Zero, m.GetVector("_Wave"));
        Assert.Null(m.GetTexture("_BumpMap2"));
        Assert.Equal(Vector2.One, m.GetTextureScale("_BumpMap"));
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_BumpMap"));
        Assert.Equal(Color.White, m.Color);
        foreach (var name in new[] { "_ColorEdge2", "_Gloss", "_Wave", "_BumpMap2", "_BumpMap", "_Color" }) Assert.False(m.HasProperty(name));
    }

    [Fact]
    public void Writing_AddsTheProperty_AndTextureScaleSurvivesAChangeOfTexture()
    {
        var m = new Material("Glass");
        var a = new Texture2D(2, 2);
        var b = new Texture2D(4, 4);

        m.SetTextureScale("_BumpMap", new Vector2(3, 2));
        m.SetTexture("_BumpMap", a);
        m.SetTexture("_BumpMap", b);
        m.SetFloat("_Gloss", 0.25f);

        Assert.True(m.HasProperty("_BumpMap"));
        Assert.True(m.HasProperty("_Gloss"));
        Assert.Same(b, m.GetTexture("_BumpMap"));
        Assert.Equal(new Vector2(3, 2), m.GetTextureScale("_BumpMap"));
        Assert.Equal(0.25f, m.GetFloat("_Gloss"));
    }

    [Fact]
    public void CopyConstructor_CopiesValues_SharesTextures_AndStaysIndependent()
    {
        var tex = new Texture2D(2, 2);
        var m = new Material("Glass");
        m.SetColor("_ColorShadow", Color.Red);
        m.SetTexture("_MainTex", tex);
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));

        var copy = new Material(m);
        copy.SetColor("_ColorShadow", Color.Blue);
        copy.SetTextureOffset("_MainTex", Vector2.Zero);
        copy.SetFloat("_New", 1f);

        Assert.Same(m.Shader, copy.Shader);
        Assert.Same(tex, copy.GetTexture("_MainTex"));
        Assert.Equal(Color.Red, m.GetColor("_ColorShadow"));
        Assert.Equal(new Vector2(0.5f, 0), m.GetTextureOffset("_MainTex"));
        Assert.False(m.HasProperty("_New"));
    }

    [Fact]
    public void Textures_MayBeRenderTexturesOrCubeMaps()
    {
        var m = new Material("Bloom");
        var rt = new RenderTexture(64, 32);
        var cube = new Cubemap(128);

        m.SetTexture("_Bloom", rt);
        m.SetTexture("_CubeMap", cube);

        Assert.Same(rt, m.GetTexture("_Bloom"));
        Assert.Equal((128, 128), (m.GetTexture("_CubeMap")!.Width, m.GetTexture("_CubeMap")!.Height));
    }
}
