using System.Numerics;

namespace Highball.Engine.Rendering;

/// <summary>
/// Procedural meshes in the engine's left-handed space (+x right, +y up, +z forward), lengths in world units,
/// centred on the origin unless stated. Winding: a front face's corners run clockwise when seen from the side its
/// normal points to, which is the same as <c>Cross(b − a, c − a)</c> pointing along the normal. The desktop
/// renderer culls back faces by this rule, so every builder here keeps it.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size, 4 vertices per face (hard edges), each face's UVs covering 0–1.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Buffers();
        var h = size * 0.5f;
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var a = Vector3.Cross(up, -n); // "right" as seen from outside
            var v = Vector3.Cross(a, n);   // "up" as seen from outside
            var c = n * h;
            b.Quad(c - a * h - v * h, c + a * h - v * h, c + a * h + v * h, c - a * h + v * h, n);
        }

        return b.Build(name);
    }

    /// <summary>
    /// A grid in the x–z plane facing +y: <paramref name="width"/> along x, <paramref name="depth"/> along z,
    /// split into <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells; u runs with x, v with z.
    /// </summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, string name = "Plane")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(cellsZ, 1);
        var b = new Buffers();
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = x / (float)cellsX, v = z / (float)cellsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int i = z * row + x;
                b.QuadIndices(i, i + 1, i + row + 1, i + row, Vector3.UnitY);
            }
        }

        return b.Build(name);
    }

    /// <summary>A quad in the x–y plane facing −z (towards a default camera looking along +z); u with x, v with y.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new Buffers();
        float w = width * 0.5f, h = height * 0.5f;
        b.Quad(new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0), -Vector3.UnitZ);
        return b.Build(name);
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole; u around, v from the bottom pole (0) to the top (1).</summary>
    public static Mesh UvSphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var profile = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            profile[i] = new Vector2(radius * MathF.Sin(phi), -radius * MathF.Cos(phi));
        }

        profile[0].X = 0f;
        profile[rings].X = 0f;
        var mesh = Lathe(profile, segments, name: name);
        // The exact normals of a sphere beat the averaged profile normals near the poles.
        var n = mesh.Vertices;
        for (int i = 0; i < n.Length; i++) n[i] = Vector3.Normalize(n[i]);
        mesh.Normals = n;
        return mesh;
    }

    /// <summary>A cylinder along y from −height/2 to +height/2, optionally closed by flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, bool caps = true, string name = "Cylinder") =>
        Lathe([new Vector2(radius, -height * 0.5f), new Vector2(radius, height * 0.5f)], segments, caps, caps, name);

    /// <summary>
    /// A surface of revolution about the y axis. Each profile point is (X = radius ≥ 0, Y = height). The surface
    /// faces the side to the right of the profile's direction in the (radius, height) plane, so a profile listed
    /// bottom to top faces outwards. UVs wrap once around: u = 0 → 1 along the circumference (angle measured from
    /// +x towards +z) with a duplicated seam column at u = 1, and v = 0 → 1 along the profile's arc length.
    /// Normals are smooth (the average of the adjacent profile segments). A cap closes the first or last ring with a
    /// flat disc facing away from the profile, with its own vertices and a planar UV disc centred on (0.5, 0.5).
    /// <paramref name="faceted"/> gives every profile segment rings of its own with that segment's normal (a hard
    /// edge at each profile point); <paramref name="vByHeight"/> maps v to the height over the profile's height
    /// range instead of its arc length (a band of the texture then sits at the same height on every wall).
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments, bool capStart = false, bool capEnd = false, string name = "Lathe",
        bool faceted = false, bool vByHeight = false)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2) throw new ArgumentException("A lathe profile needs at least two points.", nameof(profile));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        int n = profile.Count;
        var arc = new float[n];
        for (int k = 0; k < n; k++)
        {
            if (!(profile[k].X >= 0f)) throw new ArgumentException($"Lathe radius {profile[k].X} at point {k} must not be negative.", nameof(profile));
            if (k > 0) arc[k] = arc[k - 1] + Vector2.Distance(profile[k - 1], profile[k]);
        }

        float length = arc[n - 1];
        if (!(length > 0f)) throw new ArgumentException("A lathe profile must have a length.", nameof(profile));

        // Profile-plane normals (radial, vertical): the segment direction turned a quarter to the right.
        var segNormals = new Vector2[n - 1];
        for (int k = 0; k < n - 1; k++)
        {
            var d = profile[k + 1] - profile[k];
            segNormals[k] = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(new Vector2(d.Y, -d.X));
        }

        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in profile) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        float height = MathF.Max(maxY - minY, 1e-6f);

        // Rings of vertices, each a profile point with its normal; a band of quads joins each pair of rings that
        // bounds a segment (smooth: one ring per point; faceted: two rings per segment).
        var rings = new List<(int Point, Vector2 Normal)>();
        var bands = new List<(int From, int To)>();
        for (int k = 0; k < n; k++)
        {
            if (faceted)
            {
                if (k == n - 1) break;
                var sn = segNormals[k] == Vector2.Zero ? Vector2.UnitX : segNormals[k];
                rings.Add((k, sn));
                rings.Add((k + 1, sn));
                bands.Add((rings.Count - 2, rings.Count - 1));
                continue;
            }

            var pn = (k > 0 ? segNormals[k - 1] : Vector2.Zero) + (k < n - 1 ? segNormals[k] : Vector2.Zero);
            rings.Add((k, pn == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(pn)));
            if (k > 0) bands.Add((k - 1, k));
        }

        var b = new Buffers();
        int cols = segments + 1;
        foreach (var (k, pn) in rings)
        {
            float v = vByHeight ? (profile[k].Y - minY) / height : arc[k] / length;
            for (int j = 0; j < cols; j++)
            {
                float u = j / (float)segments;
                var (s, c) = Angle(j, segments);
                b.Vertex(new Vector3(profile[k].X * c, profile[k].Y, profile[k].X * s), new Vector3(pn.X * c, pn.Y, pn.X * s), new Vector2(u, v));
            }
        }

        foreach (var (from, to) in bands)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = from * cols + j, bb = a + 1, c = to * cols + j, d = c + 1;
                b.Triangle(a, c, bb);
                b.Triangle(bb, c, d);
            }
        }

        if (capStart) Cap(b, profile[0], MathF.Sign(profile[0].Y - profile[1].Y), segments);
        if (capEnd) Cap(b, profile[n - 1], MathF.Sign(profile[n - 1].Y - profile[n - 2].Y), segments);
        return b.Build(name);
    }

    /// <summary>
    /// A box of <paramref name="size"/> (centred, world units) whose edges and corners are rounded with
    /// <paramref name="radius"/> (clamped to half the smallest side), each face a grid of
    /// <paramref name="steps"/> × <paramref name="steps"/> cells with smooth normals, so that lit it reads as a
    /// soft cube (ice, a bottle's body) rather than a sharp one. Each face's UVs cover 0–1.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int steps = 6, string name = "RoundedBox")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 2);
        var h = size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        var inner = h - new Vector3(r);
        var b = new Buffers();
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var up = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            var a = Vector3.Cross(up, -n);
            var v = Vector3.Cross(a, n);
            int first = -1;
            for (int j = 0; j <= steps; j++)
            {
                for (int i = 0; i <= steps; i++)
                {
                    // A point of the sharp box's face, pulled onto the rounded shell: the nearest point of the inner
                    // box plus the radius along the way out.
                    var p = (n + a * (2f * i / steps - 1f) + v * (2f * j / steps - 1f)) * h;
                    var core = Vector3.Clamp(p, -inner, inner);
                    var outward = p - core;
                    var dir = outward.LengthSquared() > 1e-12f ? Vector3.Normalize(outward) : n;
                    int index = b.Vertex(core + dir * r, dir, new Vector2(i / (float)steps, j / (float)steps));
                    if (first < 0) first = index;
                }
            }

            int cols = steps + 1;
            for (int j = 0; j < steps; j++)
            {
                for (int i = 0; i < steps; i++)
                {
                    int i0 = first + j * cols + i;
                    b.QuadIndices(i0, i0 + 1, i0 + cols + 1, i0 + cols, n);
                }
            }
        }

        return b.Build(name);
    }

    /// <summary>
    /// A flat shape of <paramref name="depth"/> (along z, centred) from an outline in the x–y plane (world units)
    /// that every point of which sees the origin in a straight line (a star, a leaf, any convex outline around the
    /// origin), listed in either direction. The two caps fan from the origin and face −z and +z; the side walls have
    /// a hard normal per outline edge. UVs map x and y over the outline's bounds.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, float depth, string name = "Extrusion")
    {
        ArgumentNullException.ThrowIfNull(outline);
        if (outline.Count < 3) throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        if (!(depth > 0f)) throw new ArgumentOutOfRangeException(nameof(depth), depth, "An extrusion needs a depth.");
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        var span = Vector2.Max(max - min, new Vector2(1e-6f));
        Vector2 Uv(Vector2 p) => (p - min) / span;

        var b = new Buffers();
        float half = depth * 0.5f;
        int count = outline.Count;
        foreach (float facing in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var normal = new Vector3(0f, 0f, facing);
            int center = b.Vertex(new Vector3(0f, 0f, facing * half), normal, Uv(Vector2.Zero));
            for (int k = 0; k < count; k++) b.Vertex(new Vector3(outline[k], facing * half), normal, Uv(outline[k]));
            for (int k = 0; k < count; k++) b.TriangleFacing(center, center + 1 + k, center + 1 + (k + 1) % count, normal);
        }

        for (int k = 0; k < count; k++)
        {
            var p = outline[k];
            var q = outline[(k + 1) % count];
            var edge = q - p;
            var side = new Vector3(edge.Y, -edge.X, 0f);
            if (side.LengthSquared() < 1e-14f) continue;
            side = Vector3.Normalize(side);
            // Outward is away from the origin, whichever way the outline runs.
            if (Vector2.Dot(new Vector2(side.X, side.Y), (p + q) * 0.5f) < 0f) side = -side;
            b.Quad(new Vector3(p, -half), new Vector3(q, -half), new Vector3(q, half), new Vector3(p, half), side);
        }

        return b.Build(name);
    }

    private static void Cap(Buffers b, Vector2 ring, float facing, int segments)
    {
        if (ring.X <= 0f || facing == 0f) return; // a point or a vertical step closes nothing
        var normal = new Vector3(0f, facing, 0f);
        int center = b.Vertex(new Vector3(0f, ring.Y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            var (s, c) = Angle(j, segments);
            b.Vertex(new Vector3(ring.X * c, ring.Y, ring.X * s), normal, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
        }

        for (int j = 0; j < segments; j++)
        {
            // Angles grow from +x towards +z, so (centre, j, j + 1) faces −y.
            if (facing < 0f) b.Triangle(center, center + 1 + j, center + 2 + j);
            else b.Triangle(center, center + 2 + j, center + 1 + j);
        }
    }

    // The seam column repeats column 0 exactly, so the two share positions bit for bit.
    private static (float Sin, float Cos) Angle(int j, int segments)
    {
        if (j == segments) j = 0;
        return MathF.SinCos(2f * MathF.PI * j / segments);
    }

    private sealed class Buffers
    {
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _indices = [];

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _positions.Add(p);
            _normals.Add(n);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>Corners in order around the quad with UVs (0,0), (1,0), (1,1), (0,1); wound to face <paramref name="normal"/>.</summary>
        public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
        {
            int i = Vertex(p0, normal, new(0, 0));
            Vertex(p1, normal, new(1, 0));
            Vertex(p2, normal, new(1, 1));
            Vertex(p3, normal, new(0, 1));
            QuadIndices(i, i + 1, i + 2, i + 3, normal);
        }

        public void TriangleFacing(int a, int b, int c, Vector3 normal)
        {
            var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vector3.Dot(cross, normal) >= 0f) Triangle(a, b, c);
            else Triangle(a, c, b);
        }

        public void QuadIndices(int i0, int i1, int i2, int i3, Vector3 normal)
        {
            var cross = Vector3.Cross(_positions[i1] - _positions[i0], _positions[i2] - _positions[i0]);
            if (Vector3.Dot(cross, normal) >= 0f)
            {
                Triangle(i0, i1, i2);
                Triangle(i0, i2, i3);
            }
            else
            {
                Triangle(i0, i2, i1);
                Triangle(i0, i3, i2);
            }
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetData([.. _positions], [.. _indices], [.. _normals], [.. _uv]);
            mesh.Validate();
            return mesh;
        }
    }
}
