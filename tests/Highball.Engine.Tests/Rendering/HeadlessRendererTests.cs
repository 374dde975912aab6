/*
 * Runs whole frames of a runtime on its headless renderer and reads the renderer's counters to
 * check what would have reached the GPU. Three concerns are covered: when CPU textures are
 * uploaded, which cameras draw and in what order, and how image effects and temporary buffers are
 * handled. Fixture supplies the runtime, renderer and an empty scene, Show puts textures within
 * the renderer's reach through a material, and the two nested components cause the work being
 * counted. Several counters describe only the latest frame, so they are read right after the frame
 * they concern, while the totals run on across frames.
 */
using Highball.Engine.Loop;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Tests.Rendering;

public class HeadlessRendererTests
{
    /// <summary>
    /// Each pass of the loop changes one pixel and applies the texture. At zero Target is never
    /// touched, and the count must not exceed the texture's width, since the index is also the x
    /// coordinate.
    /// </summary>
    private sealed class Painter : Script
    {
        public Texture2D? Target;
        public int AppliesPerFrame;

        protected internal override void Update()
        {
            for (int i = 0; i < AppliesPerFrame; i++)
            {
                Target!.SetPixel(i, 0, Engine.Core.Color.Red);
                Target.Apply();
            }
        }
    }

    /// <summary>
    /// Goes through a half-size temporary and on to the destination, so each call makes two blits
    /// and borrows one buffer. Leak keeps that buffer, to provoke the renderer's report.
    /// </summary>
    private sealed class CopyEffect : Behaviour, IImageEffect
    {
        public int Calls;
        public (int, int) SourceSize;
        public bool Leak;

        public void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            Calls++;
            SourceSize = (source.Width, source.Height);
            var g = Runtime.Graphics;
            var half = g.GetTemporary(source.Width / 2, source.Height / 2);
            g.Blit(source, half, null, 0);
            g.Blit(half, destination);
            if (!Leak) g.ReleaseTemporary(half);
        }
    }

    /// <summary>
    /// The caller owns the runtime and must dispose it. The cast holds because a runtime made
    /// without arguments uses the headless renderer.
    /// </summary>
    private static (GameRuntime Rt, HeadlessRenderer R, Scene Scene) Fixture()
    {
        var rt = new GameRuntime();
        return (rt, (HeadlessRenderer)rt.Renderer, rt.CreateEmptyScene());
    }

    private static MeshRenderer Show(Scene scene, string name, params (string Property, ITexture Texture)[] textures)
    {
        var r = scene.CreateObject(name).AddComponent<MeshRenderer>();
        var m = new Material("Glass");
        foreach (var (p, t) in textures) m.SetTexture(p, t);
        r.SharedMaterial = m;
        return r;
    }

    [Fact]
    public void TextureAppliedTenTimesInAFrame_IsUploadedOnce_AndNotAgainUntilApplied()
    {
        var (rt, renderer, scene) = Fixture();
        using var _ = rt;
        var tex = new Texture2D(16, 16);
        Show(scene, "Glass", ("_MainTex", tex));
        var painter = scene.CreateObject("Brush").AddComponent<Painter>();
        painter.Target = tex;

        rt.Frame(1 / 60f); // first sight: uploaded once
        Assert.Equal([tex], renderer.UploadedLastFrame);
        rt.Frame(1 / 60f);
        Assert.Equal(0, renderer.UploadsLastFrame);

        // Update runs before the renderer collects textures, so all ten applies fall into this
        // same frame and must merge into one upload.
        painter.AppliesPerFrame = 10;
        rt.Frame(1 / 60f);
        Assert.Equal([tex], renderer.UploadedLastFrame);

        painter.AppliesPerFrame = 0;
        rt.Frame(1 / 60f);
        Assert.Equal(0, renderer.UploadsLastFrame);
        // One upload for the first sight and one for the ten applies; the idle frames add nothing.
        Assert.Equal(2, renderer.TotalUploads);
    }

    [Fact]
    public void TextureSharedByTwoMaterials_IsUploadedOnce_GpuTexturesNever()
    {
        var (rt, renderer, scene) = Fixture();
        using var _ = rt;
        var tex = new Texture2D(8, 8);
        // The render texture and the cube map sit in materials that are drawn, yet must not appear
        // among the uploads. The shared texture hangs under two different property names, so
        // merging has to go by texture, not by property.
        Show(scene, "A", ("_MainTex", tex), ("_Bloom", new RenderTexture(8, 8)));
        Show(scene, "B", ("_LerpTex", tex), ("_CubeMap", new Cubemap(16)));

        rt.Frame(1 / 60f);

        Assert.Equal([tex], renderer.UploadedLastFrame);
    }

    [Fact]
    public void TextureOfAnInactiveRenderer_WaitsUntilItShows()
    {
        var (rt, renderer, scene) = Fixture();
        using var _ = rt;
        var tex = new Texture2D(8, 8);
        var r = Show(scene, "A", ("_MainTex", tex));
        // Disabled before the first frame, so the texture has not been uploaded when Apply is
        // called. The pending change must survive until the renderer is enabled, then go up in
        // that very frame.
        r.Enabled = false;

        rt.Frame(1 / 60f);
        tex.Apply();
        rt.Frame(1 / 60f);
        Assert.Equal(0, renderer.TotalUploads);

        r.Enabled = true;
        rt.Frame(1 / 60f);
        Assert.Equal([tex], renderer.UploadedLastFrame);
    }

    [Fact]
    public void Cameras_DrawInDepthOrder_SkippingDisabledOnes()
    {
        var (rt, renderer, scene) = Fixture();
        using var _ = rt;
        var front = scene.CreateObject("Front").AddComponent<Camera>();
        front.Depth = 5;
        var back = scene.CreateObject("Back").AddComponent<Camera>();
        back.Depth = -1;
        var off = scene.CreateObject("Off").AddComponent<Camera>();
        off.Enabled = false;
        var sameDepth = scene.CreateObject("Same").AddComponent<Camera>();
        sameDepth.Depth = 5;

        rt.Frame(1 / 60f);

        // Lower depth draws first; the two cameras at depth 5 keep the order they were created in.
        // The UI is drawn once for the frame, not once per camera.
        Assert.Equal([back, front, sameDepth], renderer.CamerasLastFrame);
        Assert.Equal(1, renderer.UiPasses);
    }

    [Fact]
    public void ImageEffect_RunsOncePerFrameOnItsCamera_AtViewportSize_AndGivesBuffersBack()
    {
        var (rt, renderer, scene) = Fixture();
        using var _ = rt;
        var camGo = scene.CreateObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.Viewport = new Engine.Core.Rect(0f, 0f, 0.5f, 1f);
        var effect = camGo.AddComponent<CopyEffect>();
        var disabled = camGo.AddComponent<CopyEffect>();
        disabled.Enabled = false;
        var g = renderer.HeadlessGraphics;

        rt.Frames(3);

        Assert.Equal(3, effect.Calls);
        Assert.Equal(0, disabled.Calls);
        Assert.Equal((rt.Screen.Width / 2, rt.Screen.Height), effect.SourceSize);
        // Two blits although three frames ran, because the list covers only the last frame. The
        // first is the copy into the half-size buffer, which names pass 0 explicitly.
        Assert.Equal(2, g.BlitsThisFrame.Count);
        Assert.Equal(0, g.BlitsThisFrame[0].Pass);
        Assert.Equal(0, g.LiveTemporaries);
        // Buffers given back must serve later frames, so the pool stays small instead of growing
        // with the frame count.
        Assert.True(g.TemporariesCreated <= 3, $"pool made {g.TemporariesCreated} buffers for 3 frames");
        Assert.Empty(rt.Log.Entries);
    }

    [Fact]
    public void ImageEffect_ThatKeepsATemporary_IsReportedOnce()
    {
        var (rt, renderer, scene) = Fixture();
        using var _ = rt;
        var camGo = scene.CreateObject("Camera");
        camGo.AddComponent<Camera>();
        camGo.AddComponent<CopyEffect>().Leak = true;

        rt.Frames(3);

        // Each of the three frames keeps one more buffer, which leaves three live, but the log
        // gets a single entry rather than one per frame.
        Assert.Single(rt.Log.Entries, e => e.Message.Contains("temporary"));
        Assert.Equal(3, renderer.HeadlessGraphics.LiveTemporaries);
    }

    [Fact]
    public void Temporaries_GivenBackTwice_IsAnError_CubeMapRendersAreCounted()
    {
        var g = new HeadlessGraphics();
        var t = g.GetTemporary(4, 4);
        g.ReleaseTemporary(t);

        Assert.Throws<InvalidOperationException>(() => g.ReleaseTemporary(t));
        // After the refused second release the pool still hands out the same buffer for a request
        // of the same size.
        Assert.Same(t, g.GetTemporary(4, 4));

        using var rt = new GameRuntime();
        var cam = rt.CreateEmptyScene().CreateObject("Mirror").AddComponent<Camera>();
        var cube = new Cubemap(128);
        Assert.True(cam.RenderToCubemap(cube));
        Assert.True(cam.RenderToCubemap(cube, CubemapFace.PositiveY | CubemapFace.NegativeY));
        var headless = ((HeadlessRenderer)rt.Renderer).HeadlessGraphics;
        // Without a face argument all six faces are rendered, and the second call adds two: 2
        // renders, 6 + 2 = 8 faces. The cube map's version rises once per render, not per face.
        Assert.Equal((2, 8), (headless.CubemapRenders, headless.CubemapFacesRendered));
        Assert.Equal(2, cube.Version);
    }
}
