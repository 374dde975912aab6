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

    // A triangle crossing more cells than this gives its whole box to each: carrying every cell would cost more
    // than its pixels save.
    private const int MaxCarriedCells = 1024;

    private static readonly PixelBox Nothing = new(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

    private readonly PixelBox[][] _kinds = [new PixelBox[Cells], new PixelBox[Cells]];

    // The cells' boxes before they take in their neighbours'.
    private readonly PixelBox[][] _seen = [new PixelBox[Cells], new PixelBox[Cells]];
    private Vector2[] _grid = [];
    private Vector2[] _projected = [];
    private int _width;
    private int _height;

    // A finding under way on the thread pool (FindLater), over copies of the mesh taken when it was asked for.
    private Task? _finding;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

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
        Settle();
        FindNow(vertices, normals, uv, triangles, world, view, width, height, scaleOffset);
    }

    /// <summary>
    /// As <see cref="Find"/>, on the thread pool: the frame that draws a glass's images does not wait for it (2 to
    /// 6 ms for the game's glass). The mesh is copied first; <see cref="Reach"/> waits for the result.
    /// </summary>
    public void FindLater(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> triangles,
        Matrix4x4 world, ViewFrustum view, int width, int height, Vector4 scaleOffset)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Settle();
        int v = Copy(vertices, ref _vertices), n = Copy(normals, ref _normals), u = Copy(uv, ref _uv), t = Copy(triangles, ref _triangles);
        _finding = Task.Run(() => FindNow(_vertices.AsSpan(0, v), _normals.AsSpan(0, n), _uv.AsSpan(0, u), _triangles.AsSpan(0, t), world, view, width, height, scaleOffset));
    }

    private static int Copy<T>(ReadOnlySpan<T> from, ref T[] to)
    {
        if (to.Length < from.Length) to = new T[from.Length];
        from.CopyTo(to);
        return from.Length;
    }

    // Waits for a finding under way; what it threw is thrown here.
    private void Settle()
    {
        if (_finding is not { } finding) return;
        _finding = null;
        finding.GetAwaiter().GetResult();
    }

    private void FindNow(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> triangles,
        Matrix4x4 world, ViewFrustum view, int width, int height, Vector4 scaleOffset)
    {
        (_width, _height) = (width, height);
        foreach (var k in _kinds) Array.Fill(k, Nothing);
        foreach (var k in _seen) Array.Fill(k, Nothing);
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
        Span<Vector3> corners = stackalloc Vector3[3];
        Span<Vector2> uvs = stackalloc Vector2[3];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            bool outside = false, inside = false, facing = false, reachesEye = false;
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
                corners[c] = wp;
                uvs[c] = new Vector2(uv[i].X * scaleOffset.X + scaleOffset.Z, uv[i].Y * scaleOffset.Y + scaleOffset.W);
                var s = _projected[i];
                reachesEye |= float.IsNaN(s.X);
                (x0, x1, y0, y1) = (MathF.Min(x0, s.X), MathF.Max(x1, s.X), MathF.Min(y0, s.Y), MathF.Max(y1, s.Y));
            }

            if (!facing) continue;
            var box = reachesEye ? whole : Rounded(x0, y0, x1, y1);
            if (box.IsEmpty) continue;
            if (outside) MarkTriangle(_seen[0], corners, uvs, box, view);
            if (inside) MarkTriangle(_seen[1], corners, uvs, box, view);
        }

        for (int k = 0; k < 2; k++) Grow(_seen[k], _kinds[k]);
    }

    /// <summary>
    /// The rectangle of kind <paramref name="kind"/>'s image (0 outside, 1 inside; pixels, bottom-up rows, ends
    /// exclusive) that a change of a texture <paramref name="height"/> rows high can reach; null when it reaches none.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1)? Reach(int kind, TexelRegion change, int height)
    {
        if (change.IsEmpty) return null;
        Settle();
        if (_width == 0) return null;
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

    // Each cell the triangle's texture coordinates cross takes in the pixels of the triangle's part in it (the cells
    // beside it take them in too, once all are marked). Over a triangle the surface is affine in its texture
    // coordinates, so its part in a cell lies within the projection of the corners of the cell's rectangle (clipped
    // to the triangle's) carried onto its plane. A triangle whose texture coordinates say nothing of where they lie
    // (degenerate) gives its whole box to every cell it crosses.
    private void MarkTriangle(PixelBox[] cells, ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, PixelBox triangleBox, ViewFrustum view)
    {
        float u0 = MathF.Min(uvs[0].X, MathF.Min(uvs[1].X, uvs[2].X)), u1 = MathF.Max(uvs[0].X, MathF.Max(uvs[1].X, uvs[2].X));
        float v0 = MathF.Min(uvs[0].Y, MathF.Min(uvs[1].Y, uvs[2].Y)), v1 = MathF.Max(uvs[0].Y, MathF.Max(uvs[1].Y, uvs[2].Y));
        int c0 = (int)MathF.Floor(u0 * TexelRegion.Cells), c1 = Math.Max(c0, (int)MathF.Ceiling(u1 * TexelRegion.Cells) - 1);
        int r0 = (int)MathF.Floor(v0 * RowCells), r1 = Math.Max(r0, (int)MathF.Ceiling(v1 * RowCells) - 1);
        int columns = c1 - c0 + 1, rows = r1 - r0 + 1;
        var e1 = uvs[1] - uvs[0];
        var e2 = uvs[2] - uvs[0];
        float det = e1.X * e2.Y - e2.X * e1.Y;
        // Too many cells to carry one by one (a triangle round the whole texture), or no plane to carry them onto.
        if (MathF.Abs(det) < 1e-12f || columns * rows > MaxCarriedCells)
        {
            for (int r = r0; r <= r1; r++)
            {
                for (int c = c0; c <= c1; c++) Take(cells, r, c, triangleBox);
            }

            return;
        }

        // World position per unit of u and of v on the triangle's plane, and the cells' corners carried onto it and
        // projected, shared by the cells round each (clipped to the triangle's box of texture coordinates).
        var du = ((corners[1] - corners[0]) * e2.Y - (corners[2] - corners[0]) * e1.Y) / det;
        var dv = ((corners[2] - corners[0]) * e1.X - (corners[1] - corners[0]) * e2.X) / det;
        int stride = columns + 1;
        if (_grid.Length < stride * (rows + 1)) _grid = new Vector2[stride * (rows + 1)];
        for (int j = 0; j <= rows; j++)
        {
            float b = Math.Clamp((float)(r0 + j) / RowCells, v0, v1);
            for (int i = 0; i <= columns; i++)
            {
                float a = Math.Clamp((float)(c0 + i) / TexelRegion.Cells, u0, u1);
                var q = view.Project(corners[0] + (a - uvs[0].X) * du + (b - uvs[0].Y) * dv);
                _grid[j * stride + i] = q is { } p ? new Vector2((p.X + 1f) * 0.5f * _width, (p.Y + 1f) * 0.5f * _height) : new Vector2(float.NaN);
            }
        }

        for (int j = 0; j < rows; j++)
        {
            for (int i = 0; i < columns; i++)
            {
                Vector2 p00 = _grid[j * stride + i], p10 = _grid[j * stride + i + 1], p01 = _grid[(j + 1) * stride + i], p11 = _grid[(j + 1) * stride + i + 1];
                var lo = Vector2.Min(Vector2.Min(p00, p10), Vector2.Min(p01, p11));
                var hi = Vector2.Max(Vector2.Max(p00, p10), Vector2.Max(p01, p11));
                // A corner at or behind the eye's plane: the part may cover anything of the triangle's box.
                bool behind = float.IsNaN(p00.X + p10.X + p01.X + p11.X);
                var part = behind ? triangleBox : Rounded(lo.X, lo.Y, hi.X, hi.Y).Intersect(triangleBox);
                if (!part.IsEmpty) Take(cells, r0 + j, c0 + i, part);
            }
        }
    }

    // A cell takes in a box (a repeating texture wraps round).
    private static void Take(PixelBox[] cells, int r, int c, PixelBox box)
    {
        ref var cell = ref cells[(((r % RowCells) + RowCells) % RowCells * TexelRegion.Cells) + (((c % TexelRegion.Cells) + TexelRegion.Cells) % TexelRegion.Cells)];
        cell = cell.Union(box);
    }

    // Every cell takes in the boxes of the cells beside it, for what bilinear reads there (wrapping round).
    private static void Grow(PixelBox[] seen, PixelBox[] cells)
    {
        for (int r = 0; r < RowCells; r++)
        {
            for (int c = 0; c < TexelRegion.Cells; c++)
            {
                var box = Nothing;
                for (int dr = -1; dr <= 1; dr++)
                {
                    int row = (r + dr + RowCells) % RowCells * TexelRegion.Cells;
                    for (int dc = -1; dc <= 1; dc++) box = box.Union(seen[row + (c + dc + TexelRegion.Cells) % TexelRegion.Cells]);
                }

                cells[r * TexelRegion.Cells + c] = box;
            }
        }
    }

    // A pixel of slack each way: a pixel whose centre lies within the box is within it, rounded out.
    private PixelBox Rounded(float x0, float y0, float x1, float y1) =>
        new(Math.Max(0, (int)MathF.Floor(x0) - 1), Math.Max(0, (int)MathF.Floor(y0) - 1),
            Math.Min(_width, (int)MathF.Ceiling(x1) + 1), Math.Min(_height, (int)MathF.Ceiling(y1) + 1));

    private readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
    {
        public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

        public PixelBox Intersect(PixelBox other) =>
            new(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));

        public PixelBox Union(PixelBox other) =>
            other.IsEmpty ? this : IsEmpty ? other : new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }
}
