using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Highball.Engine.Physics;

/// <summary>
/// A collider made from a mesh. Convex: the point-cloud hull of the vertices (sampled down to a few hundred
/// points), usable on dynamic bodies. Not convex: the triangles themselves, for static or kinematic bodies
/// only (on a dynamic body the hull is used instead, with a log line). When added at run time it takes the
/// mesh of its object's <see cref="MeshFilter"/>. Ray casts test the mesh's own triangles from both sides and
/// report the texture coordinate of the hit.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Hulls with more vertices than this are sampled down before they reach the solver.</summary>
    public const int MaxHullPoints = 256;

    private Mesh? _mesh;
    private bool _convex;
    private string? _error;
    private readonly MeshRaycaster _raycaster = new();

    /// <summary>The collision mesh. Setting a degenerate mesh throws; null switches the collider off.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            var error = value is null ? null : Check(value, _convex);
            if (error is not null) throw new ArgumentException(error, nameof(value));
            _mesh = value;
            _error = null;
            Changed();
        }
    }

    /// <summary>Switches between the convex hull and the triangle mesh; works on a live collider.</summary>
    public bool Convex
    {
        get => _convex;
        set
        {
            if (_convex == value) return;
            _convex = value;
            _error = _mesh is null ? null : Check(_mesh, value);
            if (_error is not null) GameObjectOrNull?.Scene.Runtime.Log.WarningOnce($"mesh-collider|{InstanceId}|{value}", _error);
            Changed();
        }
    }

    /// <summary>Why the collider is off, when its mesh cannot make a shape.</summary>
    public string? Error => _error;

    internal override bool HasValidShape => _mesh is not null && _error is null;

    protected internal override void OnCreated()
    {
        if (_mesh is null && GameObject.GetComponent<MeshFilter>() is { Mesh: { } m })
        {
            _mesh = m;
            _error = Check(m, _convex);
        }

        base.OnCreated();
        if (_error is not null) throw new InvalidOperationException(_error);
    }

    protected internal override void CopyTo(SceneGraph.Component clone, SceneGraph.CloneMap map)
    {
        base.CopyTo(clone, map);
        var c = (MeshCollider)clone;
        c._mesh = _mesh;
        c._convex = _convex;
        c._error = _error;
    }

    /// <summary>Null when the mesh can make a shape of the given kind; otherwise the reason, naming mesh and object.</summary>
    private string? Check(Mesh mesh, bool convex)
    {
        string where = $"MeshCollider on '{GameObjectOrNull?.Name ?? "?"}', mesh '{mesh.Name}'";
        try
        {
            mesh.Validate();
        }
        catch (InvalidOperationException ex)
        {
            return $"{where}: {ex.Message}";
        }

        var v = mesh.VertexSpan;
        var t = mesh.TriangleSpan;
        foreach (var p in v)
        {
            if (!MathX.IsFinite(p)) return $"{where}: a vertex is not finite.";
        }

        if (convex)
        {
            if (v.Length < 4 || !HasVolume(v)) return $"{where}: degenerate for a convex hull (its vertices do not span a volume).";
            return null;
        }

        if (t.Length < 3) return $"{where}: degenerate (no triangles).";
        for (int i = 0; i < t.Length; i += 3)
        {
            if (Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).LengthSquared() > 1e-20f) return null;
        }

        return $"{where}: degenerate (every triangle has zero area).";
    }

    private static bool HasVolume(ReadOnlySpan<Vector3> v)
    {
        // Farthest-point search for a tetrahedron; relative tolerances so small meshes are judged fairly.
        var a = v[0];
        int bi = 0;
        float best = 0f;
        for (int i = 1; i < v.Length; i++) { float d = (v[i] - a).LengthSquared(); if (d > best) { best = d; bi = i; } }
        float size = MathF.Sqrt(best);
        if (size < 1e-6f) return false;
        var b = v[bi];
        best = 0f;
        int ci = 0;
        for (int i = 0; i < v.Length; i++) { float d = Vector3.Cross(v[i] - a, b - a).LengthSquared(); if (d > best) { best = d; ci = i; } }
        if (MathF.Sqrt(best) < 1e-6f * size * size) return false;
        var n = Vector3.Normalize(Vector3.Cross(b - a, v[ci] - a));
        float far = 0f;
        foreach (var p in v) far = MathF.Max(far, MathF.Abs(Vector3.Dot(p - a, n)));
        return far > 1e-5f * size;
    }

    internal override void CreateShapes(Matrix4x4 toBody, Vector3 shift, bool dynamicBody, List<RigidBodyShape> into)
    {
        var mesh = _mesh!;
        var src = mesh.VertexSpan;
        bool convex = _convex;
        if (!convex && dynamicBody)
        {
            if (!HasVolume(src)) return;
            GameObject.Scene.Runtime.Log.WarningOnce($"mesh-collider-dynamic|{InstanceId}", $"MeshCollider on '{GameObject.Name}': a triangle mesh cannot move dynamically; its convex hull is used.");
            convex = true;
        }

        if (convex)
        {
            var points = new JVector[src.Length];
            for (int i = 0; i < src.Length; i++) points[i] = Vector3.Transform(src[i], toBody).ToJ();
            IEnumerable<JVector> hull = points.Length > MaxHullPoints ? ShapeHelper.SampleHull(points, 3) : points;
            var shape = new PointCloudShape(hull.ToArray());
            // The point cloud keeps body-frame coordinates; Shift moves it so the body's origin is the centre of mass.
            shape.Shift = (-shift).ToJ();
            into.Add(shape);
            return;
        }

        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = (Vector3.Transform(src[i], toBody) - shift).ToJ();
        var tri = new TriangleMesh(verts, mesh.TriangleSpan, true);
        foreach (var s in TriangleShape.CreateAllShapes(tri)) into.Add(s);
    }

    internal override bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        RaycastFrom(Transform.WorldToLocalMatrix, origin, direction, maxDistance, out hit);

    /// <summary>Indexes the mesh for casts now: afterwards, until the mesh changes, any number of threads may cast.</summary>
    internal void IndexForCasts()
    {
        if (_mesh is not null) _raycaster.Index(_mesh);
    }

    /// <summary>As <see cref="Raycast"/>, with the world-to-local map given (captured once for many casts).</summary>
    internal bool RaycastFrom(Matrix4x4 worldToLocal, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!_raycaster.Raycast(_mesh!, worldToLocal, origin, direction, maxDistance, out var p, out var n, out float d, out var uv)) return false;
        hit = new RaycastHit(p, n, d, this, uv);
        return true;
    }

    internal override (Vector3 Center, float Radius) WorldBoundingSphere()
    {
        var b = _mesh!.Bounds;
        var s = Vector3.Abs(Transform.LossyScale);
        return (Transform.TransformPoint(b.Center), (b.Extents * s).Length());
    }
}
