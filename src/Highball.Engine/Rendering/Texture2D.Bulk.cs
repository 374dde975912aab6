using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Highball.Engine.Core;

namespace Highball.Engine.Rendering;

/// <summary>Bulk pixel kernels: whole rows and footprints at memory speed, wrapped like single-pixel access.</summary>
public sealed partial class Texture2D
{
    /// <summary>The pixels as packed RGBA words (little-endian: R in the low byte), row 0 first.</summary>
    public Span<uint> PixelWords => MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan());

    /// <summary>Packs a colour (clamped, rounded) into the word layout of <see cref="PixelWords"/>.</summary>
    public static uint Pack(Color c) =>
        ToByte(c.R) | (uint)ToByte(c.G) << 8 | (uint)ToByte(c.B) << 16 | (uint)ToByte(c.A) << 24;

    public static Color Unpack(uint w) =>
        Color.FromBytes((byte)w, (byte)(w >> 8), (byte)(w >> 16), (byte)(w >> 24));

    /// <summary>
    /// Copies <paramref name="rowCount"/> whole rows of <paramref name="source"/> starting at row
    /// <paramref name="sourceY"/> into this texture starting at row <paramref name="destinationY"/>. Each row index
    /// is wrapped by its own texture's wrap mode, so a band may run past either edge. Widths must match.
    /// </summary>
    public void CopyRows(Texture2D source, int sourceY, int destinationY, int rowCount)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Width != Width)
        {
            throw new ArgumentException($"Cannot copy rows of a {source.Width}-wide texture into a {Width}-wide one.", nameof(source));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(rowCount);
        // Copy through a snapshot when the band overlaps itself in the same texture.
        if (ReferenceEquals(source, this) && rowCount > 1)
        {
            var rows = new byte[rowCount * Width * 4];
            for (int i = 0; i < rowCount; i++) Row(sourceY + i).CopyTo(rows.AsSpan(i * Width * 4));
            for (int i = 0; i < rowCount; i++) rows.AsSpan(i * Width * 4, Width * 4).CopyTo(Row(destinationY + i));
            return;
        }

        for (int i = 0; i < rowCount; i++) source.Row(sourceY + i).CopyTo(Row(destinationY + i));
    }

    /// <summary>
    /// Blends <paramref name="count"/> pixels of row <paramref name="y"/> from column <paramref name="x"/> towards
    /// <paramref name="color"/> by <paramref name="amount"/> (0 keeps, 1 replaces; clamped). Columns and the row
    /// wrap by the wrap mode; with clamp-like modes the pixels past an edge all land on the edge pixel.
    /// </summary>
    public void BlendRow(int y, int x, int count, Color color, float amount)
    {
        if (count <= 0) return;
        int t = (int)(Math.Clamp(amount, 0f, 1f) * 256f + 0.5f); // 0..256 fixed point
        if (t == 0) return;
        var row = MemoryMarshal.Cast<byte, uint>(Row(y));
        uint target = Pack(color);
        if (x >= 0 && x + count <= Width)
        {
            BlendSpan(row.Slice(x, count), target, t);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            ref uint p = ref row[WrapX(x + i)];
            p = BlendWord(p, target, t);
        }
    }

    /// <summary>
    /// Blends every pixel whose centre lies within <paramref name="radius"/> pixels of (<paramref name="centerX"/>,
    /// <paramref name="centerY"/>) towards <paramref name="color"/> by <paramref name="amount"/>; 1 writes the colour.
    /// Pixels off the texture go where the wrap mode sends them.
    /// </summary>
    public void FillDisc(float centerX, float centerY, float radius, Color color, float amount = 1f)
    {
        if (!(radius > 0f)) return;
        int y0 = (int)MathF.Ceiling(centerY - radius - 0.5f);
        int y1 = (int)MathF.Floor(centerY + radius - 0.5f);
        float r2 = radius * radius;
        uint word = Pack(color);
        if (amount >= 1f && y0 >= 0 && y1 < Height && centerX - radius - 1f >= 0f && centerX + radius + 1f < Width)
        {
            // Wholly inside: every row is one contiguous run of words, no wrapping to work out.
            var words = PixelWords;
            for (int y = y0; y <= y1; y++)
            {
                float dy = y + 0.5f - centerY;
                float half = MathF.Sqrt(MathF.Max(0f, r2 - dy * dy));
                int x0 = (int)MathF.Ceiling(centerX - half - 0.5f);
                int x1 = (int)MathF.Floor(centerX + half - 0.5f);
                if (x1 >= x0) words.Slice(y * Width + x0, x1 - x0 + 1).Fill(word);
            }

            return;
        }

        for (int y = y0; y <= y1; y++)
        {
            float dy = y + 0.5f - centerY;
            float half = MathF.Sqrt(MathF.Max(0f, r2 - dy * dy));
            int x0 = (int)MathF.Ceiling(centerX - half - 0.5f);
            int x1 = (int)MathF.Floor(centerX + half - 0.5f);
            if (x1 < x0) continue;
            if (amount >= 1f) FillWords(y, x0, x1 - x0 + 1, word);
            else BlendRow(y, x0, x1 - x0 + 1, color, amount);
        }
    }

    /// <summary>Writes <paramref name="count"/> pixels of row <paramref name="y"/> from column <paramref name="x"/> (wrapped).</summary>
    public void FillRow(int y, int x, int count, Color color)
    {
        if (count > 0) FillWords(y, x, count, Pack(color));
    }

    private void FillWords(int y, int x, int count, uint word)
    {
        var row = MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan()).Slice(WrapY(y) * Width, Width);
        if (x >= 0 && x + count <= Width)
        {
            row.Slice(x, count).Fill(word);
            return;
        }

        for (int i = 0; i < count; i++) row[WrapX(x + i)] = word;
    }

    // Same arithmetic as BlendWord, 32 bytes at a time: widen to 16 bits, (a·(256 − t) + b·t + 128) >> 8, narrow.
    private static void BlendSpan(Span<uint> span, uint target, int t)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated && span.Length >= 8)
        {
            var bytes = MemoryMarshal.AsBytes(span);
            ref byte start = ref MemoryMarshal.GetReference(bytes);
            // 16 bytes hold four whole pixels, so both widened halves of the target pattern are equal.
            var targetTerm = Vector256.WidenLower(Vector256.Create(target).AsByte()) * (ushort)t + Vector256.Create((ushort)128);
            var keep = Vector256.Create((ushort)(256 - t));
            int last = bytes.Length - 32;
            int b = 0;
            for (; b <= last; b += 32)
            {
                var (lo, hi) = Vector256.Widen(Vector256.LoadUnsafe(ref start, (nuint)b));
                lo = Vector256.ShiftRightLogical(lo * keep + targetTerm, 8);
                hi = Vector256.ShiftRightLogical(hi * keep + targetTerm, 8);
                Vector256.Narrow(lo, hi).StoreUnsafe(ref start, (nuint)b);
            }

            i = b / 4;
        }

        for (; i < span.Length; i++) span[i] = BlendWord(span[i], target, t);
    }

    // Two channels per multiply: (a + (b - a) * t / 256) on the 0x00FF00FF lanes, then the odd lanes.
    private static uint BlendWord(uint a, uint b, int t)
    {
        if (t >= 256) return b;
        uint it = (uint)(256 - t), ut = (uint)t;
        uint rb = ((a & 0x00FF00FFu) * it + (b & 0x00FF00FFu) * ut + 0x00800080u) >> 8 & 0x00FF00FFu;
        uint ga = (((a >> 8) & 0x00FF00FFu) * it + ((b >> 8) & 0x00FF00FFu) * ut + 0x00800080u) & 0xFF00FF00u;
        return rb | ga;
    }
}
