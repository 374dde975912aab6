using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Content.Meshes;

/// <summary>
/// Small procedural meshes for scenes: boxes, spheres and lathes (surfaces of revolution with UVs). Front faces
/// wind clockwise seen from outside, the engine's convention; every vertex carries the given colour.
/// </summary>
public static class ShapeMeshes
{
    /// <summary>An axis-aligned box centred on the origin; <paramref name="size"/> in local units.</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "Box")
    {
        var b = new Builder();
        var h = size / 2f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int i0 = b.Vertex(c - du - dv, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + du - dv, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + du + dv, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - du + dv, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3, n);
        }

        return b.Build(name, color);
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, Color color, int segments = 32, int rings = 16, string name = "Sphere")
    {
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }

        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, c = a + segments + 1;
                b.Quad(a, a + 1, c + 1, c, b.Normal(a) + b.Normal(c + 1));
            }
        }

        return b.Build(name, color);
    }

    /// <summary>
    /// A surface of revolution around +y through the profile points (x: radius, y: height), listed along the
    /// surface; faces point to the left of the walking direction seen from +z, so a profile walked outward and up
    /// the outer wall faces outward. u runs around the axis, v along the profile's height range.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, Color color, int segments = 48, string name = "Lathe")
    {
        if (profile.Length < 2) throw new ArgumentException("A lathe needs at least two profile points.", nameof(profile));
        var b = new Builder();
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in profile) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        float height = MathF.Max(maxY - minY, 1e-6f);

        for (int i = 0; i < profile.Length - 1; i++)
        {
            var p0 = profile[i];
            var p1 = profile[i + 1];
            var d = p1 - p0;
            // Outward in the profile plane: the walking direction turned clockwise.
            var n2 = Vector2.Normalize(new Vector2(d.Y, -d.X));
            int start = -1;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
                var n = new Vector3(n2.X * cos, n2.Y, n2.X * sin);
                int a = b.Vertex(new Vector3(p0.X * cos, p0.Y, p0.X * sin), n, new Vector2(s / (float)segments, (p0.Y - minY) / height));
                b.Vertex(new Vector3(p1.X * cos, p1.Y, p1.X * sin), n, new Vector2(s / (float)segments, (p1.Y - minY) / height));
                if (start < 0) start = a;
            }

            for (int s = 0; s < segments; s++)
            {
                int a = start + s * 2;
                b.Quad(a, a + 1, a + 3, a + 2, b.Normal(a) + b.Normal(a + 3));
            }
        }

        return b.Build(name, color);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Vector3> _n = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _t = [];

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(n);
            _uv.Add(uv);
            return _v.Count - 1;
        }

        public Vector3 Normal(int i) => _n[i];

        /// <summary>Two triangles over a quad, wound so that they face <paramref name="outward"/>.</summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }

        private void Triangle(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (cross.LengthSquared() < 1e-20f) return;
            // Clockwise seen from outside in a left-handed space: the cross product points outward.
            if (Vector3.Dot(cross, outward) < 0) (b, c) = (c, b);
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        public Mesh Build(string name, Color color)
        {
            var mesh = new Mesh(name);
            var colors = new Color[_v.Count];
            Array.Fill(colors, color);
            mesh.SetData([.. _v], [.. _t], [.. _n], [.. _uv], colors: colors);
            return mesh;
        }
    }
}
