using Raylib_cs;

namespace Highball.Desktop.Rendering;

/// <summary>
/// The cached images of one resting glass for one camera: its outside surfaces and its far wall's inside, each in
/// premultiplied colour over transparent black with the depth of its nearest surface in a depth texture, at the size
/// of the camera's cached room. <see cref="Bands"/> says which rows of each image hold anything, so that putting an
/// image back shades only the rectangles round the glass, not the whole picture.
/// </summary>
internal sealed unsafe class SurfaceImages : IDisposable
{
    public const int Outside = 0;
    public const int Inside = 1;

    // Rows merged into one rectangle while its width grows by no more than this: fewer, slightly wider rectangles.
    private const int BandSlack = 4;
    private const int BandRows = 16;

    private readonly RenderTexture2D[] _targets = new RenderTexture2D[2];
    private bool _loaded;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Per surface, rectangles (x0, y0, x1, y1: pixels, bottom-up rows, ends exclusive) that hold all its pixels.</summary>
    public List<(int X0, int Y0, int X1, int Y1)>[] Bands { get; } = [[], []];

    public RenderTexture2D Target(int surface) => _targets[surface];

    /// <summary>Makes (or keeps) the two images at <paramref name="width"/> × <paramref name="height"/>.</summary>
    public void Ensure(int width, int height)
    {
        if (_loaded && Width == width && Height == height) return;
        Dispose();
        for (int s = 0; s < 2; s++)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            // A texture, not a render buffer: putting the image back reads its depth.
            uint depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fbo)) throw new InvalidOperationException("The glass's cached image could not be made.");
            _targets[s] = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
            };
        }

        Width = width;
        Height = height;
        _loaded = true;
    }

    /// <summary>Reads a drawn image back and finds the rows it covers (its alpha above zero).</summary>
    public void FindBands(int surface)
    {
        var bands = Bands[surface];
        bands.Clear();
        var pixels = (byte*)Rlgl.ReadTexturePixels(_targets[surface].Texture.Id, Width, Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels is null) return;
        try
        {
            int bx0 = 0, bx1 = 0, by0 = -1;
            for (int y = 0; y < Height; y++)
            {
                byte* row = pixels + (long)y * Width * 4;
                int x0 = 0;
                while (x0 < Width && row[x0 * 4 + 3] == 0) x0++;
                if (x0 == Width)
                {
                    if (by0 >= 0) bands.Add((bx0, by0, bx1, y));
                    by0 = -1;
                    continue;
                }

                int x1 = Width;
                while (row[(x1 - 1) * 4 + 3] == 0) x1--;
                if (by0 >= 0 && y - by0 < BandRows && Math.Min(x0, bx0) >= bx0 - BandSlack && Math.Max(x1, bx1) <= bx1 + BandSlack)
                {
                    bx0 = Math.Min(x0, bx0);
                    bx1 = Math.Max(x1, bx1);
                    continue;
                }

                if (by0 >= 0) bands.Add((bx0, by0, bx1, y));
                (bx0, bx1, by0) = (x0, x1, y);
            }

            if (by0 >= 0) bands.Add((bx0, by0, bx1, Height));
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    public void Dispose()
    {
        if (!_loaded) return;
        // Unloading a render texture frees its colour texture and the framebuffer with its depth attachment.
        foreach (var t in _targets) Raylib.UnloadRenderTexture(t);
        _loaded = false;
        Bands[0].Clear();
        Bands[1].Clear();
    }
}
