using Highball.Content.Levels;
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Game.Painting;

namespace Highball.Content.Tests.Levels;

public sealed class ShowcaseLevelTests
{
    [Fact]
    public void Glitter_LandsOnTheGlassAsPiecesFacingIntoIt()
    {
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        rt.LoadLevelNow(GameLevels.ShowcaseIndex);
        rt.Frames(120, 1f / 60f);

        var glass = rt.CurrentScene.Find("LongGlass06")!;
        var pieces = Enumerable.Range(0, glass.Transform.ChildCount).Select(glass.Transform.GetChild)
            .Where(t => t.GameObject.Name.StartsWith("Mesh_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.Equal(TestParticle.PieceLayer, p.GameObject.Layer));
        Assert.Equal(0, rt.Log.ExceptionCount);
    }

    [Fact]
    public void Effects_RunHeadlessWithoutTouchingAGpu()
    {
        using var rt = new GameRuntime(GameLevels.CreateRegistry());
        rt.LoadLevelNow(GameLevels.ShowcaseIndex);
        rt.Frames(3, 1f / 60f);

        var graphics = ((HeadlessRenderer)rt.Renderer).HeadlessGraphics;
        var mirror = rt.CurrentScene.FindAll<MirrorMaterial>().Single();
        Assert.Same(mirror.cubemap, mirror.material!.GetTexture("_CubeMap"));
        Assert.Equal(3 * 6, graphics.CubemapFacesRendered);
        // No shader is supported headless, so bloom copies its source once a frame.
        Assert.Equal(3, graphics.TotalBlits);
        Assert.Equal(0, graphics.LiveTemporaries);
    }
}
