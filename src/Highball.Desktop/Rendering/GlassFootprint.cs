using System.Numerics;

namespace Highball.Desktop.Rendering;

/// <summary>
/// Which texels each kind of the glass's surfaces shows from an eye, coarsely: per kind, 64 row cells of the texture,
/// each a mask of 64 column cells (as <see cref="TexelRegion"/> counts them). The kinds are the shader's: an outside
/// surface faces away from the glass's vertical axis (its near wall, which also stands for the back faces behind it
/// at its texture coordinates), an inside one towards it (the far wall seen through). A stroke on the front of the
/// glass touches no texel the far wall's inside shows, so that wall's cached image can stay while the front is
/// shaded again. Conservative: a triangle of both kinds counts for both, one that may face the eye counts, and every
/// cell is grown by one each way for what bilinear reads beside it. No GPU calls.
/// </summary>
public sealed class GlassFootprint
{
    public const int RowCells = 64;

    // Of the distance to the eye: a vertex whose normal points this little away from the eye may still face it.
    private const float FacingSlack = 0.1f;

    private readonly ulong[][] _kinds = [new ulong[RowCells], new ulong[RowCells]];

    /// <summary>The column cells kind <paramref name="kind"/> (0 outside, 1 inside) shows in row cell <paramref name="rowCell"/>.</summary>
    public ulong Columns(int kind, int rowCell) => _kinds[kind][rowCell];

    /// <summary>
    /// Finds the cells from the glass mesh (object space) placed by <paramref name="world"/> and seen from
    /// <paramref name="eye"/>, for textures mapped through <paramref name="scaleOffset"/> (xy scale, zw offset).
    /// </summary>
    public void Find(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> triangles,
        Matrix4x4 world, Vector3 eye, Vector4 scaleOffset)
    {
        foreach (var k in _kinds) Array.Clear(k);
        bool hasNormals = normals.Length == vertices.Length, hasUv = uv.Length == vertices.Length;
        // Without normals or texture coordinates nothing says where a surface lies: it shows everything.
        if (!hasNormals || !hasUv)
        {
            foreach (var k in _kinds) Array.Fill(k, ulong.MaxValue);
            return;
        }

        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            bool outside = false, inside = false, facing = false;
            float u0 = float.MaxValue, u1 = float.MinValue, v0 = float.MaxValue, v1 = float.MinValue;
            for (int c = 0; c < 3; c++)
            {
                int i = triangles[t + c];
                var p = vertices[i];
                var n = normals[i];
                if (n.X * p.X + n.Z * p.Z > 0f) outside = true;
                else inside = true;
                var wp = Vector3.Transform(p, world);
                var wn = Vector3.TransformNormal(n, normalMatrix);
                var toEye = eye - wp;
                if (Vector3.Dot(wn, toEye) > -FacingSlack * toEye.Length() * wn.Length()) facing = true;
                float u = uv[i].X * scaleOffset.X + scaleOffset.Z, v = uv[i].Y * scaleOffset.Y + scaleOffset.W;
                (u0, u1, v0, v1) = (MathF.Min(u0, u), MathF.Max(u1, u), MathF.Min(v0, v), MathF.Max(v1, v));
            }

            if (!facing) continue;
            if (outside) Mark(_kinds[0], u0, u1, v0, v1);
            if (inside) Mark(_kinds[1], u0, u1, v0, v1);
        }
    }

    /// <summary>Whether a change touches any texel kind <paramref name="kind"/> shows, in a texture <paramref name="height"/> rows high.</summary>
    public bool Touches(int kind, TexelRegion change, int height)
    {
        if (change.IsEmpty) return false;
        int first = Math.Clamp((int)((long)change.RowStart * RowCells / Math.Max(height, 1)), 0, RowCells - 1);
        int last = Math.Clamp((int)((long)(change.RowEnd - 1) * RowCells / Math.Max(height, 1)), 0, RowCells - 1);
        for (int r = first; r <= last; r++)
        {
            if ((_kinds[kind][r] & change.Columns) != 0UL) return true;
        }

        return false;
    }

    // The triangle's box of texture coordinates, in cells, grown by one each way; a repeating texture wraps round.
    private static void Mark(ulong[] rows, float u0, float u1, float v0, float v1)
    {
        ulong columns = CellSpan(u0, u1, TexelRegion.Cells);
        int r0 = (int)MathF.Floor(v0 * RowCells) - 1, r1 = (int)MathF.Floor(v1 * RowCells) + 1;
        if (r1 - r0 + 1 >= RowCells)
        {
            for (int r = 0; r < RowCells; r++) rows[r] |= columns;
            return;
        }

        for (int r = r0; r <= r1; r++) rows[((r % RowCells) + RowCells) % RowCells] |= columns;
    }

    private static ulong CellSpan(float a, float b, int cells)
    {
        int c0 = (int)MathF.Floor(a * cells) - 1, c1 = (int)MathF.Floor(b * cells) + 1;
        if (c1 - c0 + 1 >= cells) return ulong.MaxValue;
        ulong mask = 0;
        for (int c = c0; c <= c1; c++) mask |= 1UL << (((c % cells) + cells) % cells);
        return mask;
    }
}
