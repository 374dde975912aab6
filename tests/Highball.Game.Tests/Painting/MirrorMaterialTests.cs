/*
 * Checks MirrorMaterial by running frames on a GameRuntime whose headless renderer counts cube map
 * work. Build assembles a mirror object without ticking it, each test then advances the runtime,
 * and the assertions read the component's fields, its material and the HeadlessGraphics counters.
 * Those counters add up from the first frame, so expected totals include the frame that starts the
 * component.
 */
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;

namespace Highball.Game.Tests.Painting;

public sealed class MirrorMaterialTests
{
    /// <summary>
    /// No frame has run when this returns, so a test can still set fields such as cubemap2, or note
    /// the existing camera, before the component starts.
    /// </summary>
    private static (GameRuntime Runtime, GameObject Mirror, HeadlessGraphics Graphics) Build(bool withCamera)
    {
        var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        var go = scene.CreateObject("Spoon");
        go.AddComponent<MeshFilter>().Mesh = MeshBuilder.UvSphere(0.2f);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Highball/Mirror", "Chrome");
        if (withCamera) go.AddComponent<Camera>().NearClip = 0.3f;
        go.AddComponent<MirrorMaterial>();
        return (rt, go, ((HeadlessRenderer)rt.Renderer).HeadlessGraphics);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_TakesTheRenderersOwnMaterial_AMipless128CubeMap_AndTheObjectsCamera(bool withCamera)
    {
        var (rt, go, _) = Build(withCamera);
        using var _rt = rt;
        var existing = go.GetComponent<Camera>();
        rt.Frame(1f / 60f);

        var m = go.GetComponent<MirrorMaterial>()!;
        var renderer = go.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.OwnsMaterial());
        Assert.Same(renderer.Material, m.material);
        Assert.Equal((128, RenderTextureFormat.Rgba32, false), (m.cubemap!.Size, m.cubemap.Format, m.cubemap.MipChain));
        Assert.Same(go.GetComponent<Camera>(), m.cameraX);
        Assert.Single(go.GetComponents<Camera>());
        if (withCamera)
        {
            Assert.Same(existing, m.cameraX);
        }
        else
        {
            // The added camera only feeds the cube map; it would otherwise cover the screen from inside the mirror.
            Assert.False(m.cameraX!.Enabled);
        }
    }

    [Fact]
    public void EveryTick_RendersAllSixFaces_AndSetsCubeMapOnTheStartMaterial()
    {
        var (rt, go, graphics) = Build(withCamera: true);
        using var _rt = rt;
        rt.Frame(1f / 60f);
        var m = go.GetComponent<MirrorMaterial>()!;
        var material = m.material!;
        // Clearing the binding after the first frame shows that later ticks set it again; a
        // binding made only at start would leave null here.
        material.SetTexture("_CubeMap", null);

        rt.Frames(4, 1f / 60f);

        Assert.Same(m.cubemap, material.GetTexture("_CubeMap"));
        // The starting frame plus the four after it give 5 renders, and six faces each make 30.
        Assert.Equal(5, graphics.CubemapRenders);
        Assert.Equal(5 * 6, graphics.CubemapFacesRendered);
        Assert.Equal(CubemapFace.All, m.cubemap!.LastRenderedFaces);
    }

    [Fact]
    public void SecondCubeMap_IsRenderedToo_ButNeverBound()
    {
        var (rt, go, graphics) = Build(withCamera: true);
        using var _rt = rt;
        var m = go.GetComponent<MirrorMaterial>()!;
        var second = new Cubemap(64);
        m.cubemap2 = second;
        rt.Frames(3, 1f / 60f);

        // Three frames times two cube maps give 6 renders, while the second map's own version
        // moves once per frame, to 3.
        Assert.Equal(6, graphics.CubemapRenders);
        Assert.Equal(3, second.Version);
        Assert.Null(m.material!.GetTexture("_CubeMap2"));
        Assert.DoesNotContain(m.material.TextureProperties, p => ReferenceEquals(p.Texture, second));
    }
}
