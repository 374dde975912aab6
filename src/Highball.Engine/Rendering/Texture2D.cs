using System.Runtime.CompilerServices;
using Highball.Engine.Core;

namespace Highball.Engine.Rendering;

/// <summary>
/// A 2D texture of 8-bit RGBA pixels whose CPU copy is the truth. Pixel (0, 0) is at texture coordinate
/// (0, 0); (u, v) maps to pixel (u · width, v · height). Reads and writes outside the texture go to the pixel
/// the <see cref="WrapMode"/> selects. <see cref="Apply"/> marks the copy for upload; the renderer uploads a
/// marked texture once before it draws, however often it was applied.
/// </summary>
public sealed partial class Texture2D : ITexture
{
    /// <summary>Largest width or height accepted.</summary>
    public const int MaxSize = 8192;

    private readonly byte[] _pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0 || width > MaxSize || height > MaxSize)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width} x {height} is outside 1..{MaxSize}.");
        }

        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bilinear sampling on the GPU (point when false).</summary>
    public bool Bilinear { get; set; } = true;

    /// <summary>Grows on every <see cref="Apply"/>; the renderer uploads when it differs from what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>The raw RGBA bytes, row 0 first. Writes through this span need an <see cref="Apply"/> to show.</summary>
    public Span<byte> Pixels => _pixels;

    internal byte[] PixelArray => _pixels;

    /// <summary>Marks the CPU copy for upload.</summary>
    public void Apply() => Version++;

    /// <summary>The bytes of one row (y wrapped by the wrap mode).</summary>
    public Span<byte> Row(int y) => _pixels.AsSpan(WrapY(y) * Width * 4, Width * 4);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int WrapX(int x) => Wrap(x, Width, WrapMode);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int WrapY(int y) => Wrap(y, Height, WrapMode);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Wrap(int i, int size, TextureWrapMode mode)
    {
        if ((uint)i < (uint)size) return i;
        if (mode == TextureWrapMode.Repeat)
        {
            int m = i % size;
            return m < 0 ? m + size : m;
        }

        return i < 0 ? 0 : size - 1;
    }

    public Color GetPixel(int x, int y)
    {
        int o = (WrapY(y) * Width + WrapX(x)) * 4;
        // Divide, not multiply by 1/255: the product rounds differently for some bytes, and reads must equal b / 255.
        return new Color(_pixels[o] / 255f, _pixels[o + 1] / 255f, _pixels[o + 2] / 255f, _pixels[o + 3] / 255f);
    }

    /// <summary>Writes one pixel; channels are clamped to 0–1 and rounded to the nearest byte.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        int o = (WrapY(y) * Width + WrapX(x)) * 4;
        _pixels[o] = ToByte(c.R);
        _pixels[o + 1] = ToByte(c.G);
        _pixels[o + 2] = ToByte(c.B);
        _pixels[o + 3] = ToByte(c.A);
    }

    /// <summary>Reads at a texture coordinate (nearest pixel, wrapped).</summary>
    public Color GetPixelUV(float u, float v) => GetPixel((int)MathF.Floor(u * Width), (int)MathF.Floor(v * Height));

    /// <summary>Bilinear read at a texture coordinate, wrapped by the wrap mode.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x0 + 1, y0), fx);
        var b = Color.LerpUnclamped(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), fx);
        return Color.LerpUnclamped(a, b, fy);
    }

    public void Fill(Color c)
    {
        Span<byte> px = [ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A)];
        var all = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan());
        all.Fill(System.Runtime.InteropServices.MemoryMarshal.Read<uint>(px));
    }

    /// <summary>Copies all pixels from a texture of the same size.</summary>
    public void CopyFrom(Texture2D source)
    {
        if (source.Width != Width || source.Height != Height)
        {
            throw new ArgumentException($"Cannot copy a {source.Width} x {source.Height} texture into {Width} x {Height}.", nameof(source));
        }

        source._pixels.CopyTo(_pixels, 0);
    }

    /// <summary>A new texture with the same size, pixels, wrap mode and filtering.</summary>
    public Texture2D Clone(string? name = null)
    {
        var t = new Texture2D(Width, Height, name ?? Name) { WrapMode = WrapMode, Bilinear = Bilinear };
        _pixels.CopyTo(t._pixels, 0);
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte ToByte(float v)
    {
        if (!(v > 0f)) return 0; // also NaN
        if (v >= 1f) return 255;
        return (byte)(v * 255f + 0.5f);
    }

    public override string ToString() => $"Texture2D '{Name}' {Width}x{Height}";
}
