namespace Highball.Desktop.Rendering;

/// <summary>
/// Where a texture changed, coarsely: a range of rows [<see cref="RowStart"/>, <see cref="RowEnd"/>) and the columns
/// as 64 cells of equal width (bit i for the i-th sixty-fourth of the width), so that a change at the left and one at
/// the right do not stand for everything between.
/// </summary>
public readonly record struct TexelRegion(int RowStart, int RowEnd, ulong Columns)
{
    public const int Cells = 64;

    public static readonly TexelRegion None = new(0, 0, 0UL);

    public bool IsEmpty => RowEnd <= RowStart || Columns == 0UL;

    /// <summary>Every texel of a texture <paramref name="height"/> rows high.</summary>
    public static TexelRegion All(int height) => new(0, height, ulong.MaxValue);

    /// <summary>The column cell of column <paramref name="x"/> of a texture <paramref name="width"/> wide.</summary>
    public static int Cell(int x, int width) => (int)((long)x * Cells / Math.Max(width, 1));

    public TexelRegion Union(TexelRegion other) =>
        IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(RowStart, other.RowStart), Math.Max(RowEnd, other.RowEnd), Columns | other.Columns);

    /// <summary>The region grown by a cell each way (wrapping round, as a repeating texture does): what bilinear reads and resampling reach.</summary>
    public TexelRegion Dilated(int rows) =>
        IsEmpty ? this : new(Math.Max(0, RowStart - rows), RowEnd + rows, Columns | ulong.RotateLeft(Columns, 1) | ulong.RotateRight(Columns, 1));
}
