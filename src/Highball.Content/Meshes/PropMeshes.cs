using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Content.Meshes;

/// <summary>
/// The ending's props as shapes a player recognises: a spoon with a bowl and a handle, a leaf, a beaker with a
/// lip and a spout, a dimpled orange, a star glint. Lengths are metres; every vertex carries the given colour.
/// </summary>
public static class PropMeshes
{
    /// <summary>A spoon lying along x: an oval bowl round the origin (its hollow facing +y) and the handle towards −x.</summary>
    public static Mesh Spoon(Color color)
    {
        // Walked outward along the underside, then back in across the hollow: the faces look down, then up.
        Vector2[] bowl =
        [
            new(0f, -0.012f), new(0.08f, -0.004f), new(0.13f, 0.018f), new(0.155f, 0.045f), new(0.158f, 0.052f),
            new(0.148f, 0.05f), new(0.12f, 0.024f), new(0.07f, 0.006f), new(0f, 0f),
        ];
        var cup = MeshBuilder.Lathe(bowl, 32, name: "Spoon bowl");
        var handle = MeshBuilder.RoundedBox(new Vector3(0.46f, 0.022f, 0.055f), 0.01f, 3, "Spoon handle");
        return Combine("Spoon", color,
            (cup, Matrix4x4.CreateScale(1.3f, 1f, 0.95f)),
            (handle, Matrix4x4.CreateRotationZ(-0.12f) * Matrix4x4.CreateTranslation(-0.41f, 0.075f, 0f)));
    }

    /// <summary>A flat, pointed leaf in the x–z plane (its faces up and down), <paramref name="length"/> along x.</summary>
    public static Mesh Leaf(float length, float width, Color color)
    {
        const int half = 8;
        var outline = new List<Vector2>();
        for (int k = 0; k <= half; k++)
        {
            float t = k / (float)half;
            outline.Add(new Vector2((t - 0.5f) * length, 0.5f * width * MathF.Pow(MathF.Sin(MathF.PI * t), 0.8f)));
        }

        for (int k = half - 1; k > 0; k--)
        {
            float t = k / (float)half;
            outline.Add(new Vector2((t - 0.5f) * length, -0.5f * width * MathF.Pow(MathF.Sin(MathF.PI * t), 0.8f)));
        }

        var leaf = MeshBuilder.Extrude(outline, 0.006f, "Leaf");
        return Combine("Leaf", color, (leaf, Matrix4x4.CreateRotationX(MathF.PI / 2f)));
    }

    /// <summary>
    /// A beaker standing on its origin's centre height: a lathe body of <paramref name="height"/> with a flared lip
    /// and, at −x, a spout pulled out of the lip (where a stream leaves it: <see cref="SpoutTip"/>).
    /// </summary>
    public static Mesh Beaker(float radius, float height, Color color)
    {
        float h = height * 0.5f;
        Vector2[] profile =
        [
            new(0f, -h), new(radius - 0.01f, -h), new(radius, -h + 0.01f), new(radius, h - 0.03f), new(radius + 0.018f, h - 0.004f),
            new(radius + 0.012f, h + 0.004f), new(radius - 0.008f, h - 0.025f), new(radius - 0.01f, -h + 0.025f), new(0f, -h + 0.025f),
        ];
        var mesh = MeshBuilder.Lathe(profile, 40, name: "Beaker");
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i];
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            if (r < 1e-4f) continue;
            // Towards −x, the top of the wall bends out into a spout.
            float toward = MathF.Max(0f, -p.X / r);
            float rise = Math.Clamp((p.Y - (h - 0.09f)) / 0.09f, 0f, 1f);
            float pull = 0.05f * MathF.Pow(toward, 6f) * rise * rise;
            vertices[i] = new Vector3(p.X - pull, p.Y + pull * 0.3f, p.Z * (1f - 0.6f * pull / 0.05f * MathF.Pow(toward, 6f)));
        }

        mesh.Vertices = vertices;
        return Tinted(mesh, color);
    }

    /// <summary>The tip of <see cref="Beaker"/>'s spout, in the beaker's space.</summary>
    public static Vector3 SpoutTip(float radius, float height) => new(-(radius + 0.018f + 0.05f), height * 0.5f + 0.012f, 0f);

    /// <summary>An orange: a sphere whose peel is pitted with small dimples (in its shape and its shading).</summary>
    public static Mesh Orange(float radius, Color color)
    {
        var mesh = MeshBuilder.UvSphere(radius, 48, 32, "Orange");
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        const float freq = 90f, depth = 0.0016f;
        for (int i = 0; i < vertices.Length; i++)
        {
            var n = normals[i];
            var (sx, sy, sz) = (MathF.Sin(freq * n.X), MathF.Sin(freq * n.Y), MathF.Sin(freq * n.Z));
            var (cx, cy, cz) = (MathF.Cos(freq * n.X), MathF.Cos(freq * n.Y), MathF.Cos(freq * n.Z));
            float d = sx * sy * sz;
            var grad = freq * new Vector3(cx * sy * sz, sx * cy * sz, sx * sy * cz);
            var tangential = grad - Vector3.Dot(grad, n) * n;
            vertices[i] = n * radius * (1f - depth * d);
            normals[i] = MathX.SafeNormalize(n + depth * tangential);
        }

        mesh.Vertices = vertices;
        mesh.Normals = normals;
        return Tinted(mesh, color);
    }

    /// <summary>A four-pointed glint in the x–y plane, <paramref name="size"/> across its long points.</summary>
    public static Mesh Star(float size, Color color)
    {
        var outline = new Vector2[8];
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            float r = k % 2 == 0 ? size * 0.5f : size * 0.09f;
            outline[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return Tinted(MeshBuilder.Extrude(outline, size * 0.04f, "Glint"), color);
    }

    /// <summary>Meshes placed by their matrices (System.Numerics convention, row vectors) merged into one.</summary>
    public static Mesh Combine(string name, Color color, params (Mesh Mesh, Matrix4x4 Place)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (mesh, place) in parts)
        {
            int offset = vertices.Count;
            foreach (var v in mesh.VertexSpan) vertices.Add(Vector3.Transform(v, place));
            foreach (var n in mesh.NormalSpan) normals.Add(MathX.SafeNormalize(Vector3.TransformNormal(n, place)));
            uv.AddRange(mesh.UVSpan.ToArray());
            foreach (int t in mesh.TriangleSpan) triangles.Add(t + offset);
        }

        var merged = new Mesh(name);
        merged.SetData(vertices.ToArray(), triangles.ToArray(), normals.ToArray(), uv.ToArray());
        return Tinted(merged, color);
    }

    private static Mesh Tinted(Mesh mesh, Color color)
    {
        var colors = new Color[mesh.VertexCount];
        Array.Fill(colors, color);
        mesh.Colors = colors;
        return mesh;
    }
}
