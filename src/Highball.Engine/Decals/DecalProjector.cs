using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Highball.Engine.SceneGraph;

namespace Highball.Engine.Decals;

/// <summary>
/// Projects a texture onto the mesh of a target object. The projection box is centred on the projector's object
/// and spans <see cref="Size"/> in its local space (world units at scale 1): the picture lies in the local x–z
/// plane (u along +x, v along +z) and is cast along local −y onto the target's faces that look towards +y.
/// The decal is a mesh cut from the target's triangles clipped to the box, lifted by <see cref="NormalOffset"/>
/// along the target's normals so it does not fight the surface for depth. It lives in the projector's local
/// space on a child object (MeshFilter and MeshRenderer with an unlit transparent material) and is rebuilt on the
/// frame after the target or the projector moves relative to the other, the target mesh changes, or
/// <see cref="Rebuild"/> is called.
/// </summary>
public sealed class DecalProjector : Behaviour
{
    public const string DecalObjectName = "Projected Decal";
    public const string DefaultShader = "Highball/Unlit";

    /// <summary>The object whose mesh receives the decal (null: no decal).</summary>
    public GameObject? Target;

    /// <summary>Width (x), depth of the cast (y) and height (z) of the projection box, projector-local units.</summary>
    public Vector3 Size = new(0.2f, 0.2f, 0.2f);

    public Texture2D? Texture;

    /// <summary>Tint of the decal.</summary>
    public Color Color = Color.White;

    /// <summary>Lift off the surface along its normals, in the projector's local units.</summary>
    public float NormalOffset = 0.0015f;

    /// <summary>Faces turned further than this from the casting direction get no decal (cosine, 0 = up to edge-on).</summary>
    public float MinFacing = 0.05f;

    /// <summary>An optional renderer shown while no decal is drawn (e.g. the sticker's own picture) and hidden while one is.</summary>
    public Renderer? Preview;

    private readonly Mesh _mesh = new("Decal") { Dynamic = true };
    private MeshRenderer? _renderer;
    private Matrix4x4 _builtRelative;
    private GameObject? _builtTarget;
    private Mesh? _builtTargetMesh;
    private int _builtTargetMeshVersion = -1;
    private Vector3 _builtSize;
    private bool _dirty = true;

    /// <summary>The projected mesh in the projector's local space (empty when nothing is hit).</summary>
    public Mesh Mesh => _mesh;

    /// <summary>Whether the decal has any triangle to draw.</summary>
    public bool HasGeometry => _mesh.TriangleSpan.Length > 0;

    /// <summary>The child object drawing the decal (made on first build).</summary>
    public MeshRenderer? DecalRenderer => _renderer;

    /// <summary>Builds the decal again on the next refresh.</summary>
    public void Rebuild() => _dirty = true;

    protected internal override void OnCreated() => DecalSystem.For(Scene).Register(this);

    // A switched-off projector draws nothing; switched on again it rebuilds on the next refresh.
    protected override void OnBecameInactive()
    {
        if (_renderer != null) _renderer.Enabled = false;
        if (Preview != null) Preview.Enabled = true;
        _dirty = true;
    }

    /// <summary>Rebuilds the decal now if anything it depends on changed.</summary>
    public void Refresh()
    {
        var targetMesh = Target != null ? Target.GetComponent<MeshFilter>()?.Mesh : null;
        var relative = Target != null ? Target.Transform.LocalToWorldMatrix * Transform.WorldToLocalMatrix : Matrix4x4.Identity;
        bool changed = _dirty || !ReferenceEquals(Target, _builtTarget) || !ReferenceEquals(targetMesh, _builtTargetMesh)
                       || (targetMesh is not null && targetMesh.Version != _builtTargetMeshVersion)
                       || Size != _builtSize || !NearlyEqual(relative, _builtRelative);
        if (!changed) return;

        _dirty = false;
        _builtTarget = Target;
        _builtTargetMesh = targetMesh;
        _builtTargetMeshVersion = targetMesh?.Version ?? -1;
        _builtSize = Size;
        _builtRelative = relative;
        if (targetMesh is null || Target == null) _mesh.SetData([], []);
        else DecalMeshBuilder.Build(targetMesh, relative, Size, NormalOffset, MinFacing, _mesh);
        UpdateRenderer();
    }

    private void UpdateRenderer()
    {
        EnsureRenderer();
        var material = _renderer!.Material!;
        material.MainTexture = Texture;
        material.Color = Color;
        _renderer.Enabled = HasGeometry;
        if (Preview != null) Preview.Enabled = !HasGeometry;
    }

    private void EnsureRenderer()
    {
        if (_renderer != null) return;
        // A cloned projector brings its original's decal child along; reuse it rather than stacking a second one.
        var child = Transform.Find(DecalObjectName)?.GameObject;
        if (child is null)
        {
            child = Scene.CreateObject(DecalObjectName, Transform);
            child.Transform.LocalPosition = Vector3.Zero;
            child.Transform.LocalRotation = Quaternion.Identity;
            child.Transform.LocalScale = Vector3.One;
        }

        child.Layer = GameObject.Layer;
        var filter = child.GetComponent<MeshFilter>() ?? child.AddComponent<MeshFilter>();
        filter.Mesh = _mesh;
        _renderer = child.GetComponent<MeshRenderer>() ?? child.AddComponent<MeshRenderer>();
        _renderer.Material = new Material(DefaultShader, "Decal") { RenderQueue = 3000 };
    }

    private static bool NearlyEqual(Matrix4x4 a, Matrix4x4 b)
    {
        const float eps = 1e-6f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
               && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
               && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
               && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }
}
