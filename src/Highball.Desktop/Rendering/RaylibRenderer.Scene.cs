using System.Numerics;
using Highball.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;
using EngineMesh = Highball.Engine.Rendering.Mesh;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    private const int MaxLights = 4;
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Vector4[] _lightVectors = new Vector4[MaxLights];
    private readonly Vector4[] _lightColors = new Vector4[MaxLights];
    private Engine.Scene.Scene? _scene;

    private ShaderLibrary Shaders => _shaders ??= new ShaderLibrary(Path.Combine(_assetsDirectory, "Shaders"));

    private TextureCache Textures => _textures ??= new TextureCache();

    // A new scene brings its own meshes and textures: free the last scene's.
    private void BeginScene(Engine.Scene.Scene scene)
    {
        if (ReferenceEquals(scene, _scene)) return;
        _scene = scene;
        foreach (var m in _meshes.Values) m.Dispose();
        _meshes.Clear();
        Textures.Clear();
    }

    private void DrawCamera(Engine.Scene.Scene scene, EngineCamera camera)
    {
        SetFrameUniforms(Shaders.LitShader, scene, camera);
        var shader = Shaders.LitShader;
        shader.Set("_Color", Vector4.One);
        shader.Set("_MainTex_ST", new Vector4(1, 1, 0, 0));
        shader.Set("_Glossiness", 0.5f);
        shader.Set("_SpecularAmount", 0.4f);
        shader.SetTexture(0, Textures.White);

        Rlgl.EnableBackfaceCulling();
        _glassDraws.Clear();
        foreach (var filter in scene.FindAll<MeshFilter>())
        {
            if (filter.Mesh is not { } mesh || !filter.GameObject.ActiveInHierarchy) continue;
            if ((camera.CullingMask & (1 << filter.GameObject.Layer)) == 0) continue;
            if (GlassMaterialOf(filter) is { } glass)
            {
                _glassDraws.Add((mesh, glass, filter.Transform.LocalToWorldMatrix));
                continue;
            }

            // Until materials are drawn in full: at least their tint, so uncoloured meshes take their material's colour.
            var tint = filter.GameObject.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? Engine.Core.Color.White;
            shader.Set("_Color", new Vector4(tint.R, tint.G, tint.B, tint.A));
            DrawMesh(mesh, shader, filter.Transform.LocalToWorldMatrix, scene);
        }

        if (_glassDraws.Count > 0) DrawGlass(scene, camera);
    }

    private void DrawMesh(EngineMesh mesh, GpuShader shader, Matrix4x4 world, Engine.Scene.Scene scene)
    {
        if (mesh.VertexCount == 0) return;
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            try
            {
                mesh.Validate();
            }
            catch (InvalidOperationException e)
            {
                scene.Runtime.Log.WarningOnce($"mesh|{mesh.Name}", $"Not drawn: {e.Message}");
                return;
            }

            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }

        if (gpu.Sync(mesh)) UploadsLastFrame++;
        var transform = SceneSpace.ToRaylib(world);
        for (int i = 0; i < gpu.PartCount; i++) Raylib.DrawMesh(gpu.Part(i), shader.Material, transform);
    }

    // Lights and the eye in engine (left-handed) world space: the vertex stage hands the fragment stage
    // engine-space positions and normals.
    private void SetFrameUniforms(GpuShader shader, Engine.Scene.Scene scene, EngineCamera camera)
    {
        int count = CollectLights(scene);
        var a = scene.AmbientLight;
        shader.Set("ambientColor", new Vector3(a.R, a.G, a.B));
        shader.Set("viewPos", camera.Transform.Position);
        shader.Set("lightCount", count);
        shader.SetArray("lightVector", _lightVectors, MaxLights);
        shader.SetArray("lightColor", _lightColors, MaxLights);
    }

    private int CollectLights(Engine.Scene.Scene scene)
    {
        // Until the scene has lights of its own: a warm key light from above the viewer's left and a cool fill.
        _lightVectors[0] = new Vector4(Vector3.Normalize(new Vector3(0.5f, -0.7f, 0.6f)), 0f);
        _lightColors[0] = new Vector4(1.05f, 1.0f, 0.92f, 0f);
        _lightVectors[1] = new Vector4(Vector3.Normalize(new Vector3(-0.6f, -0.2f, 0.5f)), 0f);
        _lightColors[1] = new Vector4(0.30f, 0.34f, 0.42f, 0f);
        return 2;
    }

    private void DrawUi(Engine.Scene.Scene scene)
    {
    }

    private void DisposeResources()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        _meshes.Clear();
        _textures?.Dispose();
        _shaders?.Dispose();
    }
}
