using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Game.Painting;
using Highball.Testing;

namespace Highball.Game.Tests.Painting;

public sealed class BloomTests
{
    private sealed class Fixture : RuntimeFixture
    {
        public Fixture(bool supported = true, Action<Bloom>? configure = null)
        {
            var go = Scene.CreateObject("Main Camera");
            go.AddComponent<Camera>();
            Bloom = go.AddComponent<Bloom>();
            Bloom.bloomShader = new Shader("Highball/Bloom") { IsSupported = supported };
            configure?.Invoke(Bloom);
            Graphics = ((HeadlessRenderer)Runtime.Renderer).HeadlessGraphics;
        }

        public Bloom Bloom { get; }

        public HeadlessGraphics Graphics { get; }
    }

    [Fact]
    public void Defaults_AreThreeIterations_Spread06_DownSample2_Threshold06()
    {
        using var f = new Fixture();
        Assert.Equal((3, 0.6f, 2, 0.6f), (f.Bloom.iterations, f.Bloom.blurSpread, f.Bloom.downSample, f.Bloom.luminanceThreshold));
    }

    [Fact]
    public void AFrame_RunsThresholdBlurPairsAndComposite_OnDownsampledBuffers_AndGivesThemBack()
    {
        using var f = new Fixture();
        f.Runtime.Frame(1f / 60f);

        var blits = f.Graphics.BlitsThisFrame;
        Assert.Equal([0, 1, 2, 1, 2, 1, 2, 3], blits.Select(b => b.Pass));
        var screen = f.Runtime.Screen;
        Assert.All(blits.Take(7), b => Assert.Equal((screen.Width / 2, screen.Height / 2, 0), (b.Destination.Width, b.Destination.Height, b.Destination.DepthBits)));
        Assert.All(blits.Take(7), b => Assert.True(b.Destination.Bilinear));
        // Each pass reads what the one before it wrote; the composite reads the camera image and the last blur.
        for (int i = 1; i < 7; i++) Assert.Same(blits[i - 1].Destination, blits[i].Source);
        Assert.Same(blits[0].Source, blits[7].Source);
        var material = f.Bloom.bloomMaterial!;
        Assert.Same(blits[6].Destination, material.GetTexture("_Bloom"));
        Assert.Equal(0.6f, material.GetFloat("_LuminanceThreshold"));
        Assert.Equal(1.5f, material.GetFloat("_PrefilterRadius"));
        Assert.Equal(0, f.Graphics.LiveTemporaries);
    }

    [Fact]
    public void NoBlurPasses_ThresholdGathersWide_AndTheCompositeReadsItDirectly()
    {
        using var f = new Fixture(configure: b => { b.iterations = 0; b.downSample = 4; b.prefilterRadius = 8f; });
        f.Runtime.Frame(1f / 60f);

        var blits = f.Graphics.BlitsThisFrame;
        Assert.Equal([0, 3], blits.Select(b => b.Pass));
        Assert.Equal(f.Runtime.Screen.Width / 4, blits[0].Destination.Width);
        var material = f.Bloom.bloomMaterial!;
        Assert.Same(blits[0].Destination, material.GetTexture("_Bloom"));
        Assert.Equal(8f, material.GetFloat("_PrefilterRadius"));
        Assert.Equal(0, f.Graphics.LiveTemporaries);
    }

    [Fact]
    public void BlurSizes_GrowBySpreadPerPair()
    {
        var sizes = new List<float>();
        using var f = new Fixture();
        f.Runtime.Frame(1f / 60f);
        // Record the size each blur pass saw by replaying the image step against a recording graphics.
        var material = f.Bloom.bloomMaterial!;
        var recorder = new RecordingGraphics(f.Graphics, () => material.GetFloat("_BlurSize"), sizes);
        f.Runtime.Renderer = new RecordingRenderer(recorder);
        f.Runtime.Frame(1f / 60f);
        Assert.Equal([1.0f, 1.0f, 1.6f, 1.6f, 2.2f, 2.2f], sizes.Select(s => MathF.Round(s, 4)));
    }

    public static TheoryData<int, int, int, int> Sizes => new()
    {
        // iterations, downSample, expected blits, expected buffer width for a 1080-wide image
        { 0, 2, 2, 540 },
        { 1, 4, 4, 270 },
        { 3, 1, 8, 1080 },
        { 2, 0, 6, 1080 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Iterations_AndDownSample_SetTheWork(int iterations, int downSample, int blits, int width)
    {
        using var f = new Fixture(configure: b => { b.iterations = iterations; b.downSample = downSample; });
        f.Runtime.Frame(1f / 60f);
        Assert.Equal(blits, f.Graphics.BlitsThisFrame.Count);
        Assert.Equal(width, f.Graphics.BlitsThisFrame[0].Destination.Width);
        Assert.Equal(3, f.Graphics.BlitsThisFrame[^1].Pass);
        Assert.Equal(0, f.Graphics.LiveTemporaries);
    }

    [Fact]
    public void UnsupportedShader_CopiesTheImageUnchanged_AndMakesNoMaterial()
    {
        using var f = new Fixture(supported: false);
        f.Runtime.Frames(2, 1f / 60f);
        var blit = Assert.Single(f.Graphics.BlitsThisFrame);
        Assert.Null(blit.Material);
        Assert.Null(f.Bloom.bloomMaterial);
    }

    [Fact]
    public void Material_IsMadeOnce_NeverSaved_AndRemadeForANewShader()
    {
        using var f = new Fixture();
        f.Runtime.Frames(3, 1f / 60f);
        var first = f.Bloom.bloomMaterial!;
        Assert.True(first.DontSave);
        Assert.Same(f.Bloom.bloomShader, first.Shader);
        Assert.Same(first, f.Bloom.material);

        f.Bloom.bloomShader = new Shader("Highball/Bloom") { IsSupported = true };
        Assert.NotSame(first, f.Bloom.material);

        f.Bloom.bloomShader = null;
        Assert.Null(f.Bloom.material);
    }

    /// <summary>Headless graphics that also note a material value at every blur pass.</summary>
    private sealed class RecordingGraphics(HeadlessGraphics inner, Func<float> read, List<float> into) : IGraphics
    {
        public void Blit(ITexture source, RenderTexture destination, Material? material = null, int pass = -1)
        {
            if (pass is 1 or 2) into.Add(read());
            inner.Blit(source, destination, material, pass);
        }

        public RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Rgba32) =>
            inner.GetTemporary(width, height, depthBits, format);

        public void ReleaseTemporary(RenderTexture texture) => inner.ReleaseTemporary(texture);

        public bool RenderToCubemap(Camera camera, Cubemap cubemap, CubemapFace faces = CubemapFace.All) => inner.RenderToCubemap(camera, cubemap, faces);
    }

    /// <summary>Runs the camera's image effects once a frame against the given graphics.</summary>
    private sealed class RecordingRenderer(IGraphics graphics) : IRenderer
    {
        public IGraphics Graphics => graphics;

        public void Render(Scene scene)
        {
            foreach (var camera in scene.FindAll<Camera>())
            {
                foreach (var effect in camera.GameObject.GetComponents<IImageEffect>())
                {
                    var source = graphics.GetTemporary(1080, 1920, 24);
                    var destination = graphics.GetTemporary(1080, 1920, 24);
                    effect.OnRenderImage(source, destination);
                    graphics.ReleaseTemporary(source);
                    graphics.ReleaseTemporary(destination);
                }
            }
        }
    }
}
