using System.Numerics;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Game.Liquids;

namespace Highball.Game.Tests.Liquids;

public class WobbleTests
{
    private static (GameRuntime Runtime, Wobble Wobble, MeshRenderer Renderer) Liquid(Vector3 at)
    {
        var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        var go = scene.CreateObject("GlassWater");
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cylinder();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Highball/Liquid");
        return (rt, go.AddComponent<Wobble>(), renderer);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.5f)]
    [InlineData(2f)]
    public void FillAmount_ReachesTheOwnMaterialUnchanged(float fill)
    {
        var (rt, wobble, renderer) = Liquid(new Vector3(5, 1, 5));
        using var _ = rt;
        var shared = renderer.SharedMaterial!;
        wobble.fillAmount = fill;

        rt.Frames(3, 1 / 60f);

        Assert.Equal(fill, renderer.Material!.GetFloat("_FillAmount"));
        Assert.NotSame(shared, renderer.Material);
        Assert.Equal(0f, shared.GetFloat("_FillAmount"));
    }

    [Fact]
    public void StillLiquidAwayFromTheOrigin_DoesNotWobble()
    {
        var (rt, _, renderer) = Liquid(new Vector3(5, 1, 5));
        using var __ = rt;

        rt.Frames(20, 1 / 60f);

        Assert.Equal(0f, renderer.Material!.GetFloat("_WobbleX"));
        Assert.Equal(0f, renderer.Material!.GetFloat("_WobbleZ"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MovedLiquid_WobblesAndSettles_UnlessToldToStayStill(bool zero)
    {
        var (rt, wobble, renderer) = Liquid(Vector3.Zero);
        using var _ = rt;
        wobble.sendZeroWobble = zero;
        rt.Frame(1 / 60f);

        float peak = 0f;
        for (int k = 0; k < 30; k++)
        {
            wobble.Transform.Position = new Vector3(k * 0.05f, 0, 0);
            rt.Frame(1 / 60f);
            peak = MathF.Max(peak, MathF.Abs(renderer.Material!.GetFloat("_WobbleX")));
        }

        if (zero) { Assert.Equal(0f, peak); return; }
        Assert.True(peak > 0.005f, $"peak {peak}");
        Assert.True(peak <= wobble.MaxWobble * 30f);
        rt.Frames(600, 1 / 60f);
        Assert.True(MathF.Abs(renderer.Material!.GetFloat("_WobbleX")) < 1e-3f);
    }
}
