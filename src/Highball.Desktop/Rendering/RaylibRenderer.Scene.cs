using System.Numerics;
using Highball.Engine.Particles;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;
using Highball.Engine.UI;
using Raylib_cs;
using EngineCamera = Highball.Engine.Rendering.Camera;
using EngineMaterial = Highball.Engine.Rendering.Material;
using EngineMesh = Highball.Engine.Rendering.Mesh;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    private const int MaxLights = ShaderLibrary.MaxLights;
    private const int TransparentQueue = 2500;
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SkinnedMeshRenderer, GpuMesh> _skinned = new(ReferenceEqualityComparer.Instance);
    private readonly Vector4[] _lightVectors = new Vector4[MaxLights];
    private readonly Vector4[] _lightColors = new Vector4[MaxLights];
    private readonly List<DrawItem> _opaque = [];
    private readonly List<DrawItem> _transparent = [];
    private readonly List<IImageEffect> _effects = [];
    private readonly int[] _lightMasks = new int[MaxLights];
    private readonly Vector4[] _layerLightVectors = new Vector4[MaxLights];
    private readonly Vector4[] _layerLightColors = new Vector4[MaxLights];
    private readonly Dictionary<GpuShader, int> _shaderLayer = new(ReferenceEqualityComparer.Instance);
    private int _lightCount;
    private bool _lightsCullLayers;
    private bool _lightsDirectional;

    // This frame's builds for its light count, by the program each stands for.
    private readonly Dictionary<ShaderProgram, ShaderProgram> _lightCountBuilds = new(ReferenceEqualityComparer.Instance);

    // What each pass was last bound with: consecutive draws of one material (glitter pieces share their
    // template's) skip re-sending the same uniforms and samplers.
    private readonly Dictionary<GpuShader, (EngineMaterial? Material, int Version, int Frame)> _bound = new(ReferenceEqualityComparer.Instance);
    private int _bindFrame;
    private Scene? _scene;

    /// <summary>One mesh with one material, ready to draw.</summary>
    private readonly record struct DrawItem(GpuMesh Gpu, ShaderProgram Program, EngineMaterial? Material, Matrix4x4 World, float Distance, int Layer, object? Owner = null, int Slot = 0);

    /// <summary>
    /// Where a scene pass looks from, what it can see and what it leaves out; <see cref="Shift"/> is the whole-pixel
    /// slide of the camera's lens shift that <see cref="Projection"/> holds.
    /// </summary>
    private readonly record struct SceneView(ViewFrustum Frustum, Matrix4x4 Projection, int CullingMask, ITexture? Exclude, PixelOffset Shift = default)
    {
        public Vector3 Eye => Frustum.Eye;

        public Vector3 Forward => Frustum.Forward;

        public Vector3 Up => Frustum.Up;

        public Vector3 Right => Frustum.Right;
    }

    // A new scene brings its own meshes, textures and targets: free the last scene's. Returns whether the scene is new.
    private bool BeginScene(Scene scene)
    {
        if (ReferenceEquals(scene, _scene)) return false;
        _scene = scene;
        SurfaceImageTargetsFrame = 0;
        foreach (var m in _meshes.Values) m.Dispose();
        _meshes.Clear();
        foreach (var m in _skinned.Values) m.Dispose();
        _skinned.Clear();
        ReleaseAllBatches();
        ReleaseStaticLayers();
        ReleaseGlassPacks();
        Textures.Clear();
        Targets.ReleaseWhere(rt => !_graphics.IsPooled(rt) && !Targets.IsScreen(rt));
        Targets.ReleaseCubemaps();
        _graphics.ClearCubeRequests();
        return true;
    }

    // Once a frame, whatever the number of cameras: skinning and the scene's lights.
    private void PrepareFrame(Scene scene)
    {
        // Streams come and go within a scene: free the buffers of renderers that are gone.
        List<SkinnedMeshRenderer>? gone = null;
        foreach (var r in _skinned.Keys)
        {
            if (r.IsDestroyed) (gone ??= []).Add(r);
        }

        if (gone is not null)
        {
            foreach (var r in gone)
            {
                _skinned[r].Dispose();
                _skinned.Remove(r);
            }
        }

        foreach (var r in scene.FindAll<SkinnedMeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.SharedMesh is not { } mesh) continue;
            try
            {
                r.Skin();
            }
            catch (InvalidOperationException e)
            {
                Warn($"skin|{r.Name}", $"Not skinned: {e.Message}");
                continue;
            }

            if (!_skinned.TryGetValue(r, out var gpu))
            {
                gpu = new GpuMesh();
                _skinned[r] = gpu;
            }

            if (gpu.Sync(mesh)) UploadsLastFrame++;
            gpu.UpdateSkinned(r.SkinnedVertices, r.SkinnedNormals);
        }

        _lightCount = CollectLights(scene);
        // Before any pass sets its frame uniforms; lights that leave layers out change the count between draws, so
        // those frames keep the general builds.
        _lightCountBuilds.Clear();
        if (!_lightsCullLayers)
        {
            foreach (var p in Programs.WithLightCountBuilds) _lightCountBuilds[p] = Programs.ForLightCount(p, _lightCount);
        }

        TrackLights(scene);
    }

    // Colour blends by alpha; alpha itself only grows, so a camera image taken into a render texture stays opaque
    // under glass and particles (GL_SRC_ALPHA, GL_ONE_MINUS_SRC_ALPHA for colour; GL_ONE, GL_ONE_MINUS_SRC_ALPHA
    // for alpha; both added).
    private static void BeginSceneBlending()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlNative.SrcAlpha, GlNative.OneMinusSrcAlpha, GlNative.One, GlNative.OneMinusSrcAlpha, GlNative.FuncAdd, GlNative.FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // A pass through the view: the scene's blending and space, every program's frame uniforms, fresh bindings.
    private void BeginScenePass(Scene scene, SceneView view)
    {
        BeginSceneBlending();
        SceneSpace.Begin(view.Eye, view.Forward, view.Up, view.Projection);
        foreach (var program in Programs.Programs) SetFrameUniforms(program.Main, scene, view.Eye);
        _bindFrame++;
    }

    // collected: the camera's draws are in the lists already (what a static layer holds taken out).
    private void DrawScene(Scene scene, SceneView view, bool collected = false)
    {
        BeginScenePass(scene, view);
        string section = view.Exclude is null ? "scene " : "cube face ";
        GpuProfile.Mark(section + "set-up");
        if (!collected) Collect(scene, view);
        PackGlass(_transparent);
        GpuProfile.Mark(section + "glass packing");
        MergeCopies(_opaque, _bindFrame);
        MergeCopies(_transparent, _bindFrame);
        // Near to far by each object's far side, so backdrops (floor, walls) come last: the software rasteriser
        // tests depth before shading, and a pixel already covered costs only the test. Shading, not state changes,
        // is what a frame costs there.
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        foreach (var item in _opaque) Draw(item);
        GpuProfile.Mark(section + "opaque");

        // Far to near; depth is tested but not written so glass behind glass still shows. Transparent shaders
        // draw front faces only and shade the surface behind each one themselves.
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var item in _transparent)
        {
            // A resting glass comes from its images in its place among the see-through draws.
            if (!collected || !CompositeSurfaceImages(item, view.Shift)) Draw(item);
        }

        GpuProfile.Mark(section + "transparent");
        DrawParticles(scene, view);
        GpuProfile.Mark(section + "particles");
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        SceneSpace.End();
        Raylib.EndBlendMode();
    }

    private void Collect(Scene scene, SceneView view)
    {
        _opaque.Clear();
        _transparent.Clear();
        foreach (var r in scene.FindAll<Renderer>())
        {
            if (!r.IsActiveAndEnabled || !Visible(r.GameObject, view.CullingMask)) continue;
            GpuMesh? gpu = r switch
            {
                MeshRenderer m when m.Mesh is { } mesh => MeshFor(mesh, scene),
                SkinnedMeshRenderer s => _skinned.GetValueOrDefault(s),
                _ => null,
            };
            if (gpu is null) continue;
            var world = r.Transform.LocalToWorldMatrix;
            // A skinned mesh's bind-pose bounds say little about where its bones took it: never culled.
            var (centre, radius) = r switch
            {
                MeshRenderer { Mesh: { } m } => ViewFrustum.WorldSphere(m.Bounds, world),
                _ => (world.Translation, float.PositiveInfinity),
            };
            if (!view.Frustum.Intersects(centre, radius)) continue;
            AddSlots(r, gpu, world, centre, radius, view);
        }

        // Objects with a mesh and no renderer draw lit in their vertex colours.
        foreach (var filter in scene.FindAll<MeshFilter>())
        {
            if (filter.Mesh is not { } mesh || !filter.GameObject.ActiveInHierarchy || !Visible(filter.GameObject, view.CullingMask)) continue;
            if (filter.GameObject.GetComponent<Renderer>() is not null) continue;
            var world = filter.Transform.LocalToWorldMatrix;
            var (centre, radius) = ViewFrustum.WorldSphere(mesh.Bounds, world);
            if (!view.Frustum.Intersects(centre, radius)) continue;
            if (MeshFor(mesh, scene) is { } gpu) Add(gpu, Programs.LitProgram, null, world, centre, radius, view.Eye, filter.GameObject.Layer, filter, 0);
        }
    }

    // A draw for each of the renderer's materials, but those sampling the cube map the view renders.
    private void AddSlots(Renderer r, GpuMesh gpu, Matrix4x4 world, Vector3 centre, float radius, SceneView view)
    {
        var slots = r.MaterialSlots;
        for (int slot = 0; slot < slots.Length; slot++)
        {
            var material = slots[slot];
            if (material is null || (view.Exclude is not null && SamplesCubemap(material, view.Exclude))) continue;
            Add(gpu, ProgramFor(material), material, world, centre, radius, view.Eye, r.GameObject.Layer, r, slot);
        }
    }

    private static bool Visible(GameObject go, int mask) => (mask & (1 << go.Layer)) != 0;

    private static readonly string[] CubemapProperties = ["_CubeMap", "_CubeMap2"];

    private static bool SamplesCubemap(EngineMaterial material, ITexture cubemap)
    {
        foreach (var name in CubemapProperties)
        {
            if (ReferenceEquals(material.GetTexture(name), cubemap)) return true;
        }

        return false;
    }

    private void Add(GpuMesh gpu, ShaderProgram program, EngineMaterial? material, Matrix4x4 world, Vector3 centre, float radius, Vector3 eye, int layer, object owner, int slot)
    {
        bool transparent = program.Transparent || (material?.RenderQueue ?? 0) >= TransparentQueue;
        // Transparent: squared distance of the origin (far to near). Opaque: distance of the bounds' far side.
        float distance = transparent ? Vector3.DistanceSquared(world.Translation, eye)
            : float.IsFinite(radius) ? Vector3.Distance(centre, eye) + radius : Vector3.Distance(centre, eye);
        var item = new DrawItem(gpu, program, material, world, distance, layer, owner, slot);
        (transparent ? _transparent : _opaque).Add(item);
    }

    private ShaderProgram ProgramFor(EngineMaterial material)
    {
        if (Programs.TryGet(material.ShaderName, out var p)) return p;
        Warn($"shader|{material.ShaderName}", $"No shader '{material.ShaderName}': '{material.Name}' is drawn lit.");
        return Programs.LitProgram;
    }

    private GpuMesh? MeshFor(EngineMesh mesh, Scene scene)
    {
        if (mesh.VertexCount == 0) return null;
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            try
            {
                mesh.Validate();
            }
            catch (InvalidOperationException e)
            {
                scene.Runtime.Log.WarningOnce($"mesh|{mesh.Name}", $"Not drawn: {e.Message}");
                return null;
            }

            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }

        if (gpu.Sync(mesh)) UploadsLastFrame++;
        return gpu;
    }

    private void Draw(DrawItem item)
    {
        // The same lighting without the point-light terms, which every pixel of a lit surface would pay for.
        DrawWith(item, _lightsDirectional && ReferenceEquals(item.Program, Programs.LitProgram) ? Programs.DirectionalLitProgram : item.Program);
    }

    // The draw with another program of the same properties (or its build for this frame's light count).
    private void DrawWith(DrawItem item, ShaderProgram program)
    {
        program = BuildFor(program);
        var shader = program.Main;
        int version = item.Material?.Version ?? 0;
        // A texture's upload is caught when the material is first bound in a pass; textures change between
        // frames, and each pass starts with a fresh binding.
        if (!_bound.TryGetValue(shader, out var last) || !ReferenceEquals(last.Material, item.Material) || last.Version != version || last.Frame != _bindFrame)
        {
            MaterialBinder.Bind(shader, program, item.Material, ResolveSampler);
            if (ReferenceEquals(item.Program, Programs.PackedGlassProgram)) BindPackedGlass(shader, item.Material);
            _bound[shader] = (item.Material, version, _bindFrame);
        }

        if (_lightsCullLayers) SetLayerLights(shader, item.Layer);
        if (item.Program.TwoSided) Rlgl.DisableBackfaceCulling();
        var transform = SceneSpace.ToRaylib(item.World);
        MeshDrawsLastFrame += item.Gpu.PartCount;
        for (int i = 0; i < item.Gpu.PartCount; i++) Raylib.DrawMesh(item.Gpu.Part(i), shader.Material, transform);
        if (item.Program.TwoSided) Rlgl.EnableBackfaceCulling();
    }

    // This frame's build of the program for the scene's light count, or the program itself.
    private ShaderProgram BuildFor(ShaderProgram program) => _lightCountBuilds.TryGetValue(program, out var build) ? build : program;

    // Lights and the eye in engine (left-handed) world space: the vertex stage hands the fragment stage
    // engine-space positions and normals.
    private void SetFrameUniforms(GpuShader shader, Scene scene, Vector3 eye)
    {
        var a = scene.AmbientLight;
        shader.Set("ambientColor", new Vector3(a.R, a.G, a.B));
        shader.Set("viewPos", eye);
        shader.Set("lightCount", _lightCount);
        _shaderLayer[shader] = -1;
        shader.SetArray("lightVector", _lightVectors, MaxLights);
        shader.SetArray("lightColor", _lightColors, MaxLights);
    }

    private int CollectLights(Scene scene)
    {
        int n = 0;
        foreach (var light in scene.FindAll<Light>())
        {
            if (n == MaxLights) break;
            if (!light.IsActiveAndEnabled) continue;
            var c = light.Color;
            float k = light.Intensity;
            _lightMasks[n] = light.CullingMask;
            if (light.Type == LightType.Point)
            {
                _lightVectors[n] = new Vector4(light.Transform.Position, 1f);
                _lightColors[n] = new Vector4(c.R * k, c.G * k, c.B * k, light.Range);
            }
            else
            {
                // Unit length: the lit shader's directional build uses it as it is.
                _lightVectors[n] = new Vector4(Vector3.Normalize(light.Transform.Forward), 0f);
                _lightColors[n] = new Vector4(c.R * k, c.G * k, c.B * k, 0f);
            }

            n++;
        }

        _lightsCullLayers = false;
        _lightsDirectional = true;
        for (int i = 0; i < n; i++)
        {
            _lightsCullLayers |= _lightMasks[i] != -1;
            _lightsDirectional &= _lightVectors[i].W < 0.5f;
        }

        if (n > 0) return n;

        // A scene without lights of its own: a warm key light from above the viewer's left and a cool fill.
        _lightVectors[0] = new Vector4(Vector3.Normalize(new Vector3(0.5f, -0.7f, 0.6f)), 0f);
        _lightColors[0] = new Vector4(1.05f, 1.0f, 0.92f, 0f);
        _lightVectors[1] = new Vector4(Vector3.Normalize(new Vector3(-0.6f, -0.2f, 0.5f)), 0f);
        _lightColors[1] = new Vector4(0.30f, 0.34f, 0.42f, 0f);
        return 2;
    }

    // Only when some light leaves layers out: the lights whose culling mask holds the object's layer, re-sent
    // when the layer changes between draws of a pass.
    private void SetLayerLights(GpuShader shader, int layer)
    {
        if (_shaderLayer.TryGetValue(shader, out int current) && current == layer) return;
        _shaderLayer[shader] = layer;
        int count = 0;
        for (int i = 0; i < _lightCount; i++)
        {
            if ((_lightMasks[i] & (1 << layer)) == 0) continue;
            _layerLightVectors[count] = _lightVectors[i];
            _layerLightColors[count] = _lightColors[i];
            count++;
        }

        shader.Set("lightCount", count);
        shader.SetArray("lightVector", _layerLightVectors, MaxLights);
        shader.SetArray("lightColor", _layerLightColors, MaxLights);
    }

    private void DisposeResources()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        _meshes.Clear();
        foreach (var m in _skinned.Values) m.Dispose();
        _skinned.Clear();
        _textures?.Dispose();
        _shaders?.Dispose();
    }
}
