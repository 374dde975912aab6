using System.Numerics;
using Highball.Engine.Rendering;

namespace Highball.Engine.Decals;

/// <summary>
/// Cuts a decal out of a mesh: every triangle facing the projector is clipped to the projection box
/// (Sutherland–Hodgman against its six planes) and fanned back into triangles, with texture coordinates from the
/// box's x–z plane. Works in the projector's local space.
/// </summary>
public static class DecalMeshBuilder
{
    /// <summary>
    /// Fills <paramref name="into"/> with the decal of <paramref name="source"/>. <paramref name="sourceToProjector"/>
    /// takes the source mesh's local points to the projector's local space; <paramref name="size"/> is the box.
    /// </summary>
    public static void Build(Mesh source, Matrix4x4 sourceToProjector, Vector3 size, float normalOffset, float minFacing, Mesh into)
    {
        var verts = source.VertexSpan;
        var normals = source.NormalSpan;
        var tris = source.TriangleSpan;
        Matrix4x4.Invert(sourceToProjector, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var half = size / 2f;

        var outVerts = new List<Vector3>();
        var outNormals = new List<Vector3>();
        var outUv = new List<Vector2>();
        var outTris = new List<int>();
        var poly = new List<ClipVertex>(9);
        var scratch = new List<ClipVertex>(9);

        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var a = Vector3.Transform(verts[tris[t]], sourceToProjector);
            var b = Vector3.Transform(verts[tris[t + 1]], sourceToProjector);
            var c = Vector3.Transform(verts[tris[t + 2]], sourceToProjector);
            // Cheap reject: the triangle's bounds miss the box.
            if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < -half.X || MathF.Min(a.X, MathF.Min(b.X, c.X)) > half.X
                || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < -half.Y || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > half.Y
                || MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < -half.Z || MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > half.Z)
            {
                continue;
            }

            // Which side of the triangle is its front is read from the mesh's own normals, so the test does not
            // depend on the winding convention (or on a mirroring transform flipping it).
            var face = Vector3.Cross(b - a, c - a);
            float len = face.Length();
            if (!(len > 1e-12f)) continue;
            face /= len;
            var na = Normal(normals, tris[t], normalMatrix, face);
            var nb = Normal(normals, tris[t + 1], normalMatrix, face);
            var nc = Normal(normals, tris[t + 2], normalMatrix, face);
            if (Vector3.Dot(face, na + nb + nc) < 0f) face = -face;
            if (face.Y < minFacing) continue;

            poly.Clear();
            poly.Add(new ClipVertex(a, na));
            poly.Add(new ClipVertex(b, nb));
            poly.Add(new ClipVertex(c, nc));
            for (int axis = 0; axis < 3 && poly.Count >= 3; axis++)
            {
                float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
                Clip(poly, scratch, axis, h, +1f);
                Clip(poly, scratch, axis, h, -1f);
            }

            if (poly.Count < 3) continue;
            int start = outVerts.Count;
            foreach (var v in poly)
            {
                var n = Vector3.Normalize(v.Normal);
                outVerts.Add(v.Position + n * normalOffset);
                outNormals.Add(n);
                outUv.Add(new Vector2(v.Position.X / size.X + 0.5f, v.Position.Z / size.Z + 0.5f));
            }

            for (int i = 1; i + 1 < poly.Count; i++)
            {
                outTris.Add(start);
                outTris.Add(start + i);
                outTris.Add(start + i + 1);
            }
        }

        into.SetData(outVerts.ToArray(), outTris.ToArray(), outNormals.ToArray(), outUv.ToArray());
    }

    private static Vector3 Normal(ReadOnlySpan<Vector3> normals, int index, Matrix4x4 normalMatrix, Vector3 fallback)
    {
        if (index >= normals.Length) return fallback;
        var n = Vector3.TransformNormal(normals[index], normalMatrix);
        float len = n.Length();
        return len > 1e-12f ? n / len : fallback;
    }

    // Keeps the part of the polygon on the inside of the plane sign·p[axis] ≤ h.
    private static void Clip(List<ClipVertex> poly, List<ClipVertex> scratch, int axis, float h, float sign)
    {
        scratch.Clear();
        int n = poly.Count;
        for (int i = 0; i < n; i++)
        {
            var cur = poly[i];
            var next = poly[(i + 1) % n];
            float dc = sign * Component(cur.Position, axis) - h;
            float dn = sign * Component(next.Position, axis) - h;
            if (dc <= 0f) scratch.Add(cur);
            if ((dc <= 0f) != (dn <= 0f))
            {
                float k = dc / (dc - dn);
                scratch.Add(new ClipVertex(Vector3.Lerp(cur.Position, next.Position, k), Vector3.Lerp(cur.Normal, next.Normal, k)));
            }
        }

        poly.Clear();
        poly.AddRange(scratch);
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private readonly record struct ClipVertex(Vector3 Position, Vector3 Normal);
}
