using StbImageSharp;
using StbImageWriteSharp;

namespace Highball.Engine.Rendering;

/// <summary>PNG encoding and decoding of the CPU copy, for screenshots, debug dumps and content.</summary>
public sealed partial class Texture2D
{
    /// <summary>
    /// Decodes a PNG (or another format the decoder knows) into a new texture. Image files store their top row
    /// first; textures keep row 0 at v = 0 (bottom), so rows are flipped on the way in and out.
    /// </summary>
    public static Texture2D LoadPng(Stream stream, string name = "")
    {
        ArgumentNullException.ThrowIfNull(stream);
        var image = ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var t = new Texture2D(image.Width, image.Height, name);
        int stride = image.Width * 4;
        for (int y = 0; y < image.Height; y++)
        {
            image.Data.AsSpan((image.Height - 1 - y) * stride, stride).CopyTo(t._pixels.AsSpan(y * stride));
        }

        return t;
    }

    public static Texture2D LoadPng(byte[] data, string name = "")
    {
        using var ms = new MemoryStream(data, writable: false);
        return LoadPng(ms, name);
    }

    public static Texture2D LoadPngFile(string path) => LoadPng(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Encodes the CPU copy as an RGBA PNG (top row of the image = last texture row).</summary>
    public byte[] EncodePng()
    {
        int stride = Width * 4;
        var flipped = new byte[_pixels.Length];
        for (int y = 0; y < Height; y++)
        {
            _pixels.AsSpan(y * stride, stride).CopyTo(flipped.AsSpan((Height - 1 - y) * stride));
        }

        using var ms = new MemoryStream();
        new ImageWriter().WritePng(flipped, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public void SavePng(string path) => File.WriteAllBytes(path, EncodePng());
}
