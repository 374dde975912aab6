using System.Numerics;
using Highball.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;
using EngineMaterial = Highball.Engine.Rendering.Material;
using EngineMesh = Highball.Engine.Rendering.Mesh;
using EngineTexture = Highball.Engine.Rendering.Texture2D;

namespace Highball.Desktop.Rendering;

// The paintable glass: drawn after the opaque scene, back faces first and then front faces, without depth writes.
public sealed partial class RaylibRenderer
{
    private static readonly string[] GlassColors =
        ["_Color", "_Color2", "_ColorSpecular", "_ColorSpecular2", "_ColorFresnel", "_ColorFresnel2", "_ColorEdge", "_ColorEdge2"];

    private static readonly string[] GlassFloats =
    [
        "_FresnelPower", "_FresnelPower2", "_FresnelScale", "_FresnelScale2", "_EdgePower", "_EdgePower2", "_SpecPower",
        "_SpecPower2", "_SpecularAmount", "_SpecularAmount2", "_BumpMapMultiplication", "_BumpMapMultiplication2",
        "_BackColorReduction", "_BackColorReduction2",
    ];

    private readonly List<(EngineMesh Mesh, EngineMaterial Material, Matrix4x4 World)> _glassDraws = [];

    private static EngineMaterial? GlassMaterialOf(MeshFilter filter) =>
        filter.GameObject.GetComponent<MeshRenderer>() is { Enabled: true } r && r.SharedMaterial is { } m
        && m.ShaderName == ShaderLibrary.Glass ? m : null;

    private void DrawGlass(Engine.Scene.Scene scene, EngineCamera camera)
    {
        var shader = Shaders.GlassShader;
        SetFrameUniforms(shader, scene, camera);
        // Farthest first, so glasses behind glasses blend correctly.
        var eye = camera.Transform.Position;
        _glassDraws.Sort((a, b) => Vector3.DistanceSquared(b.World.Translation, eye).CompareTo(Vector3.DistanceSquared(a.World.Translation, eye)));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var (mesh, material, world) in _glassDraws)
        {
            BindGlass(shader, material);
            for (int face = 0; face < 2; face++)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetCullFace(face); // 0: cull front faces (inside first), 1: cull back faces
                DrawMesh(mesh, shader, world, scene);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    private void BindGlass(GpuShader shader, EngineMaterial m)
    {
        foreach (var name in GlassColors)
        {
            var c = m.GetColor(name);
            shader.Set(name, new Vector4(c.R, c.G, c.B, c.A));
        }

        foreach (var name in GlassFloats) shader.Set(name, m.GetFloat(name));
        foreach (var name in (ReadOnlySpan<string>)["_MainTex", "_BumpMap", "_BumpMap2"])
        {
            var scale = m.GetTextureScale(name);
            var offset = m.GetTextureOffset(name);
            shader.Set(name + "_ST", new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        }

        int uploads = UploadsLastFrame;
        for (int unit = 0; unit < ShaderLibrary.GlassSamplers.Length; unit++)
        {
            var name = ShaderLibrary.GlassSamplers[unit];
            var fallback = name switch
            {
                "_LerpTex" => Textures.Black,
                "_BumpMap" or "_BumpMap2" => Textures.FlatNormal,
                _ => Textures.White,
            };
            shader.SetTexture(unit, m.GetTexture(name) is EngineTexture t ? Textures.Get(t, ref uploads) : fallback);
        }

        UploadsLastFrame = uploads;
    }
}
