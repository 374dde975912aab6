using System.Numerics;

namespace Highball.Desktop.Rendering;

/// <summary>
/// Where on a glass's cached images each texel of its textures shows, coarsely: per kind of surface, 64 row cells of
/// the texture by 64 column cells (as <see cref="TexelRegion"/> counts them), each with the rectangle of image pixels
/// that the triangles reading it cover. The kinds are the shader's: an outside surface faces away from the glass's
/// vertical axis (its near wall, which also stands for the back faces behind it at its texture coordinates), an
/// inside one towards it (the far wall seen through). A stroke then needs only the pixels it can reach shaded again
/// in each image: a stroke on the front of the glass reaches none of the far wall's. Conservative: a triangle of both
/// kinds counts for both, one that may face the eye counts, every cell is grown by one each way for what bilinear
/// reads beside it, and a triangle reaching the eye's plane covers the whole image. No GPU calls.
/// </summary>
public sealed class GlassFootprint
{
    public const int RowCells = 64;

    // Of the distance to the eye: a vertex whose normal points this little away from the eye may still face it.
    private const float FacingSlack = 0.1f;

    private const int Cells = RowCells * TexelRegion.Cells;

    private static readonly PixelBox Nothing = new(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

    private readonly PixelBox[][] _kinds = [new PixelBox[Cells], new PixelBox[Cells]];
    private Vector2[] _projected = [];
    private int _width;
    private int _height;

    /// <summary>
    /// Finds the cells from the glass mesh (object space) placed by <paramref name="world"/> and seen through
    /// <paramref name="view"/>, whose window spans images of <paramref name="width"/> × <paramref name="height"/>
    /// pixels, for textures mapped through <paramref name="scaleOffset"/> (xy scale, zw offset).
    /// </summary>
    public void Find(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> triangles,
        Matrix4x4 world, ViewFrustum view, int width, int height, Vector4 scaleOffset)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        (_width, _height) = (width, height);
        foreach (var k in _kinds) Array.Fill(k, Nothing);
        var whole = new PixelBox(0, 0, width, height);
        bool hasNormals = normals.Length == vertices.Length, hasUv = uv.Length == vertices.Length;
        // Without normals or texture coordinates nothing says where a surface lies: any texel may show anywhere.
        if (!hasNormals || !hasUv)
        {
            foreach (var k in _kinds) Array.Fill(k, whole);
            return;
        }

        if (_projected.Length < vertices.Length) _projected = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = view.Project(Vector3.Transform(vertices[i], world));
            // A vertex at or behind the eye's plane: its triangle may cover anything.
            _projected[i] = p is { } q ? new Vector2((q.X + 1f) * 0.5f * width, (q.Y + 1f) * 0.5f * height) : new Vector2(float.NaN);
        }

        Matrix4x4.Invert(world, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            bool outside = false, inside = false, facing = false;
            float u0 = float.MaxValue, u1 = float.MinValue, v0 = float.MaxValue, v1 = float.MinValue;
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            for (int c = 0; c < 3; c++)
            {
                int i = triangles[t + c];
                var p = vertices[i];
                var n = normals[i];
                if (n.X * p.X + n.Z * p.Z > 0f) outside = true;
                else inside = true;
                var wp = Vector3.Transform(p, world);
                var wn = Vector3.TransformNormal(n, normalMatrix);
                var toEye = view.Eye - wp;
                if (Vector3.Dot(wn, toEye) > -FacingSlack * toEye.Length() * wn.Length()) facing = true;
                float u = uv[i].X * scaleOffset.X + scaleOffset.Z, v = uv[i].Y * scaleOffset.Y + scaleOffset.W;
                (u0, u1, v0, v1) = (MathF.Min(u0, u), MathF.Max(u1, u), MathF.Min(v0, v), MathF.Max(v1, v));
                var s = _projected[i];
                (x0, x1, y0, y1) = (MathF.Min(x0, s.X), MathF.Max(x1, s.X), MathF.Min(y0, s.Y), MathF.Max(y1, s.Y));
            }

            if (!facing) continue;
            // A pixel of slack each way: a pixel whose centre the triangle covers lies within its box, rounded out.
            var box = float.IsNaN(x0 + x1 + y0 + y1)
                ? whole
                : new PixelBox(Math.Max(0, (int)MathF.Floor(x0) - 1), Math.Max(0, (int)MathF.Floor(y0) - 1),
                    Math.Min(width, (int)MathF.Ceiling(x1) + 1), Math.Min(height, (int)MathF.Ceiling(y1) + 1));
            if (box.IsEmpty) continue;
            if (outside) Mark(_kinds[0], u0, u1, v0, v1, box);
            if (inside) Mark(_kinds[1], u0, u1, v0, v1, box);
        }
    }

    /// <summary>
    /// The rectangle of kind <paramref name="kind"/>'s image (0 outside, 1 inside; pixels, bottom-up rows, ends
    /// exclusive) that a change of a texture <paramref name="height"/> rows high can reach; null when it reaches none.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1)? Reach(int kind, TexelRegion change, int height)
    {
        if (change.IsEmpty || _width == 0) return null;
        int first = Math.Clamp((int)((long)change.RowStart * RowCells / Math.Max(height, 1)), 0, RowCells - 1);
        int last = Math.Clamp((int)((long)(change.RowEnd - 1) * RowCells / Math.Max(height, 1)), 0, RowCells - 1);
        var cells = _kinds[kind];
        var reach = Nothing;
        for (int r = first; r <= last; r++)
        {
            ulong columns = change.Columns;
            while (columns != 0UL)
            {
                int c = System.Numerics.BitOperations.TrailingZeroCount(columns);
                columns &= columns - 1;
                reach = reach.Union(cells[r * TexelRegion.Cells + c]);
            }
        }

        return reach.IsEmpty ? null : (reach.X0, reach.Y0, reach.X1, reach.Y1);
    }

    // The triangle's box of texture coordinates, in cells, grown by one each way (a repeating texture wraps round):
    // each cell it reaches takes in its box on the image.
    private static void Mark(PixelBox[] cells, float u0, float u1, float v0, float v1, PixelBox box)
    {
        int c0 = (int)MathF.Floor(u0 * TexelRegion.Cells) - 1, c1 = (int)MathF.Floor(u1 * TexelRegion.Cells) + 1;
        if (c1 - c0 + 1 >= TexelRegion.Cells) (c0, c1) = (0, TexelRegion.Cells - 1);
        int r0 = (int)MathF.Floor(v0 * RowCells) - 1, r1 = (int)MathF.Floor(v1 * RowCells) + 1;
        if (r1 - r0 + 1 >= RowCells) (r0, r1) = (0, RowCells - 1);
        for (int r = r0; r <= r1; r++)
        {
            int row = ((r % RowCells) + RowCells) % RowCells * TexelRegion.Cells;
            for (int c = c0; c <= c1; c++)
            {
                ref var cell = ref cells[row + ((c % TexelRegion.Cells) + TexelRegion.Cells) % TexelRegion.Cells];
                cell = cell.Union(box);
            }
        }
    }

    private readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public PixelBox Union(PixelBox other) =>
            other.IsEmpty ? this : IsEmpty ? other : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }
}
