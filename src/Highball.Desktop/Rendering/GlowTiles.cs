namespace Highball.Desktop.Rendering;

/// <summary>
/// Where a glow, drawn at a fraction of its picture's size, has anything to add. The glow is cut into squares of
/// <see cref="Tile"/> texels; a square counts when a texel within one texel of it is not black, since the picture's
/// bilinear reads of the glow reach a texel either side of where they land. Adding the glow over the counted squares
/// alone then gives the picture the pass over the whole of it would. Counted squares side by side in a row are
/// merged into one rectangle. A bright highlight covers little of a picture, and on the software rasteriser a pass
/// costs by the pixel.
/// </summary>
public static class GlowTiles
{
    /// <summary>The side of a square, in glow texels.</summary>
    public const int Tile = 8;

    /// <summary>
    /// The rectangles (glow texels, rows as <paramref name="texels"/> holds them, ends exclusive) over which the glow
    /// <paramref name="width"/> × <paramref name="height"/> adds anything, into <paramref name="into"/> (cleared
    /// first); returns the share of the glow's area they cover. <paramref name="texels"/>: RGBA, 8 bits a channel,
    /// red in the low byte; alpha is not read, since the glow adds its colour alone.
    /// </summary>
    public static double Find(ReadOnlySpan<uint> texels, int width, int height, List<(int X0, int Y0, int X1, int Y1)> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (width <= 0 || height <= 0) return 0.0;
        if (texels.Length < width * height) throw new ArgumentException("Fewer texels than width × height.", nameof(texels));
        int columns = (width + Tile - 1) / Tile, rows = (height + Tile - 1) / Tile;
        Span<bool> lit = columns * rows <= 4096 ? stackalloc bool[columns * rows] : new bool[columns * rows];
        lit.Clear();
        for (int y = 0; y < height; y++)
        {
            var row = texels.Slice(y * width, width);
            int ty0 = Math.Max(y - 1, 0) / Tile, ty1 = Math.Min(y + 1, height - 1) / Tile;
            for (int x = 0; x < width; x++)
            {
                if ((row[x] & 0x00FF_FFFFu) == 0) continue;
                int tx0 = Math.Max(x - 1, 0) / Tile, tx1 = Math.Min(x + 1, width - 1) / Tile;
                for (int ty = ty0; ty <= ty1; ty++)
                {
                    for (int tx = tx0; tx <= tx1; tx++) lit[ty * columns + tx] = true;
                }
            }
        }

        long covered = 0;
        for (int ty = 0; ty < rows; ty++)
        {
            int y0 = ty * Tile, y1 = Math.Min(y0 + Tile, height);
            for (int tx = 0; tx < columns; tx++)
            {
                if (!lit[ty * columns + tx]) continue;
                int run = tx;
                while (run + 1 < columns && lit[ty * columns + run + 1]) run++;
                int x0 = tx * Tile, x1 = Math.Min((run + 1) * Tile, width);
                into.Add((x0, y0, x1, y1));
                covered += (long)(x1 - x0) * (y1 - y0);
                tx = run;
            }
        }

        return covered / (double)((long)width * height);
    }
}
