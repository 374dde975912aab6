using System.Numerics;
using Highball.Content.Glass;
using Highball.Content.Painting;
using Highball.Engine.Core;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;

namespace Highball.Content.Tests.Painting;

public class ToolBrushesTests
{
    private static readonly Color Coral = SprayBottleFactory.Colors[0];

    // The real glass at the origin and a tool 1 m in front of it, aiming at the glass's middle.
    private static (GameRuntime Rt, GameObject Glass, GameObject Tool) Scene()
    {
        var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        var glass = GlassFactory.Create(scene, Vector3.Zero);
        var tool = scene.CreateObject("Tool");
        tool.Transform.Position = new Vector3(0f, 0.75f, -1f);
        rt.Frames(1, 1 / 60f);
        return (rt, glass, tool);
    }

    private static Texture2D Tex(GameObject glass, string name) => (Texture2D)glass.GetComponent<ReTexture>()!.material!.GetTexture(name)!;

    private static int Count(Texture2D t, Func<Color, bool> match)
    {
        int n = 0;
        foreach (uint w in t.PixelWords) if (match(Texture2D.Unpack(w))) n++;
        return n;
    }

    [Fact]
    public void CleanerBrush_PaintsColourAndMask_OnTheGlassFront()
    {
        var (rt, glass, tool) = Scene();
        using var _ = rt;
        ToolBrushes.AddCleanerBrush(tool, Coral, Vector3.Zero, Quaternion.Identity, radius: 10f);
        rt.Frames(1, 1 / 60f);

        int painted = Count(Tex(glass, "_MainTex"), c => c.G < 0.6f);
        Assert.InRange(painted, 150, 400); // the strong inner part of a 20-pixel footprint
        Assert.True(Count(Tex(glass, "_LerpTex"), c => c.R > 0.6f) > 150);
    }

    [Fact]
    public void StickBrush_StampsTheRelief_ThenStrokesColour_AsItMoves()
    {
        var (rt, glass, tool) = Scene();
        using var _ = rt;
        var bump = Tex(glass, "_BumpMap2").PixelWords.ToArray();
        ToolBrushes.AddStickBrush(tool, Vector3.Zero, Quaternion.Identity, Coral);
        rt.Frames(2, 1 / 60f);
        Assert.NotEqual(bump, Tex(glass, "_BumpMap2").PixelWords.ToArray());

        for (int k = 0; k < 6; k++)
        {
            tool.Transform.Position += new Vector3(0f, 0.02f, 0f);
            rt.Frames(1, 1 / 60f);
        }

        Assert.True(Count(Tex(glass, "_MainTex"), c => c.G < 0.7f) > 100);
    }

    [Fact]
    public void SinkWash_ReturnsPaintToTheSnapshot_AfterAStageChange()
    {
        var (rt, glass, tool) = Scene();
        using var _ = rt;
        var paintable = glass.GetComponent<ReTexture>()!;
        paintable.TextureDown();
        var main = Tex(glass, "_MainTex");
        main.PixelWords.Fill(Texture2D.Pack(Coral));
        Tex(glass, "_LerpTex").Fill(Color.White);
        ToolBrushes.AddSinkWash(tool, Vector3.Zero, Quaternion.Identity, radius: 12f);
        rt.Frames(1, 1 / 60f);

        // The snapshot is the enamel white: washed pixels climb back from coral's green of 0.42.
        Assert.InRange(Count(main, c => c.G > 0.85f), 250, 700);
        Assert.True(Count(main, c => c.G is > 0.45f and < 0.85f) > 0);
    }

    [Fact]
    public void Absorber_MakesSpokesWithSplashes_AndStaysOffUntilEnabled()
    {
        using var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        var cb = scene.CreateObject("CB");
        var absorber = ToolBrushes.AddAbsorber(cb, spokes: 3);
        rt.Frames(1, 1 / 60f);

        Assert.False(absorber.Enabled);
        Assert.Equal(3, cb.Transform.ChildCount);
        absorber.Enabled = true;
        rt.Frames(1, 1 / 60f);
        Assert.Equal(3, absorber.lss.Length);
        Assert.All(absorber.pss, Assert.NotNull);
        Assert.All(absorber.lss, s => Assert.True(Vector3.Dot(s.Forward, s.Position - cb.Transform.Position) > 0f));
    }
}
