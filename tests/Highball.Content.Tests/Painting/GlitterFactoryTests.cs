using System.Numerics;
using Highball.Content.Painting;
using Highball.Engine.Loop;
using Highball.Engine.Physics;
using Highball.Engine.Rendering;
using Highball.Game.Painting;

namespace Highball.Content.Tests.Painting;

public sealed class GlitterFactoryTests
{
    [Theory]
    [InlineData(true, 25)]
    [InlineData(false, 0)]
    public void GlitterTool_FiresItsBurstWhenItPlays_AndPiecesLandOnTheGlass(bool playOnAwake, int expectedBurst)
    {
        using var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        GlitterFactory.RegisterParticleShape(scene);
        var glass = scene.CreateObject("LongGlass06");
        glass.Transform.Position = new Vector3(0f, 1f, 2f);
        glass.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.2f);
        var tool = scene.CreateObject("glitterTarger7 tool");
        tool.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var emitter = GlitterFactory.AddGlitterEmitter(tool, burst: 25, rate: 0f, playOnAwake: playOnAwake);
        rt.Frame(1f / 60f);
        Assert.Equal(expectedBurst, emitter.ParticleCount);

        if (!playOnAwake) emitter.Play();
        rt.Frames(60, 1f / 60f);

        Assert.NotNull(tool.GetComponent<TestParticle>()!.ParticleTemplate);
        Assert.InRange(glass.Transform.ChildCount, 10, 25);
        var piece = glass.Transform.GetChild(0).GameObject;
        Assert.StartsWith("Mesh_", piece.Name);
        Assert.IsType<MeshRenderer>(piece.GetComponent<MeshRenderer>());
    }

    [Fact]
    public void Bloom_AndMirror_Helpers_WireTheShadersAndKeepTheReflectionCameraOffScreen()
    {
        using var rt = new GameRuntime();
        var scene = rt.CreateEmptyScene();
        var camera = scene.CreateObject("Main Camera").AddComponent<Camera>();
        var bloom = EffectsFactory.AddBloom(camera);
        Assert.Equal("Highball/Bloom", bloom.bloomShader!.Name);

        var spoon = scene.CreateObject("Spoon");
        spoon.AddComponent<MeshFilter>().Mesh = MeshBuilder.UvSphere(0.1f);
        spoon.AddComponent<MeshRenderer>().SharedMaterial = new Material("Highball/Lit") { Color = new Engine.Core.Color(0.9f, 0.9f, 1f) };
        var mirror = EffectsFactory.AddMirror(spoon);
        rt.Frames(2, 1f / 60f);

        Assert.Equal("Highball/Mirror", mirror.material!.ShaderName);
        Assert.Equal(new Engine.Core.Color(0.9f, 0.9f, 1f), mirror.material.Color);
        Assert.False(mirror.cameraX!.Enabled);
        Assert.Equal(0, mirror.cameraX.CullingMask & (1 << TestParticle.PieceLayer));
        Assert.Same(mirror.cubemap, mirror.material.GetTexture("_CubeMap"));
    }
}
