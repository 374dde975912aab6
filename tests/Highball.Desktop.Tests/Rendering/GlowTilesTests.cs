using Highball.Desktop.Rendering;

namespace Highball.Desktop.Tests.Rendering;

public sealed class GlowTilesTests
{
    private const uint Red = 0xFF00_0001u;

    private static (double Share, List<(int X0, int Y0, int X1, int Y1)> Rects) Find(int width, int height, params (int X, int Y, uint Texel)[] lit)
    {
        var texels = new uint[width * height];
        foreach (var (x, y, texel) in lit) texels[y * width + x] = texel;
        var rects = new List<(int, int, int, int)>();
        return (GlowTiles.Find(texels, width, height, rects), rects);
    }

    public static TheoryData<string, (int X, int Y, uint Texel)[], (int, int, int, int)[]> Cases => new()
    {
        { "black", [], [] },
        { "alpha alone adds nothing", [(12, 12, 0xFF00_0000u)], [] },
        { "inside a square", [(12, 12, Red)], [(8, 8, 16, 16)] },
        { "on a square's left edge: the square beside it too", [(8, 12, Red)], [(0, 8, 16, 16)] },
        { "on a corner: the three squares round it too", [(15, 15, Red)], [(8, 8, 24, 16), (8, 16, 24, 24)] },
        { "two apart in a row: two rectangles", [(2, 2, Red), (28, 2, Red)], [(0, 0, 8, 8), (24, 0, 30, 8)] },
        { "the last column and row: the squares cut to the glow", [(29, 29, Red)], [(24, 24, 30, 30)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSquaresLitAreThoseWithinATexelOfALitTexel(string name, (int X, int Y, uint Texel)[] lit, (int, int, int, int)[] expected)
    {
        var (share, rects) = Find(30, 30, lit);
        Assert.True(expected.SequenceEqual(rects), $"{name}: {string.Join(" ", rects)}");
        double area = expected.Sum(r => (double)(r.Item3 - r.Item1) * (r.Item4 - r.Item2));
        Assert.Equal(area / (30 * 30), share, 9);
    }

    // Every picture pixel whose bilinear read of the glow weighs a lit texel must lie in a rectangle, for each texel of
    // the glow lit alone, at a whole ratio and at the uneven one a glow a quarter of an odd size has.
    [Theory]
    [InlineData(80, 48, 20, 12)]
    [InlineData(83, 50, 20, 12)]
    public void AddingOverTheRectanglesAloneMissesNoPixelTheGlowReaches(int pictureWidth, int pictureHeight, int glowWidth, int glowHeight)
    {
        for (int ty = 0; ty < glowHeight; ty++)
        {
            for (int tx = 0; tx < glowWidth; tx++)
            {
                var (_, rects) = Find(glowWidth, glowHeight, (tx, ty, Red));
                for (int py = 0; py < pictureHeight; py++)
                {
                    if (!Reads(py, pictureHeight, glowHeight, ty)) continue;
                    for (int px = 0; px < pictureWidth; px++)
                    {
                        if (!Reads(px, pictureWidth, glowWidth, tx)) continue;
                        Assert.True(rects.Any(r => Covers(r.X0, r.X1, px, pictureWidth, glowWidth) && Covers(r.Y0, r.Y1, py, pictureHeight, glowHeight)),
                            $"pixel ({px}, {py}) reads the lit texel ({tx}, {ty}) outside {string.Join(" ", rects)}");
                    }
                }
            }
        }
    }

    [Fact]
    public void ATooShortSpanOfTexelsIsRefused()
    {
        Assert.Throws<ArgumentException>(() => GlowTiles.Find(new uint[10], 4, 4, []));
        Assert.Equal(0.0, GlowTiles.Find([], 0, 0, []));
    }

    // Whether pixel p of n, read bilinearly from a glow of m texels along the axis (clamped at its edges), weighs texel t.
    private static bool Reads(int p, int n, int m, int t)
    {
        double s = (p + 0.5) / n * m - 0.5;
        int a = (int)Math.Floor(s);
        double f = s - a;
        int Clamp(int i) => Math.Clamp(i, 0, m - 1);
        return Clamp(a) == t || (f > 0 && Clamp(a + 1) == t);
    }

    // Whether the rectangle's span [t0, t1) of glow texels, drawn over the picture, covers pixel p's centre.
    private static bool Covers(int t0, int t1, int p, int n, int m) => t0 * (double)n / m <= p + 0.5 && p + 0.5 < t1 * (double)n / m;
}
