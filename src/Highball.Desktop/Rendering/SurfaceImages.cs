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

    /// <summary>The rows either image covers.</summary>
    public const int Both = 2;

    // Rows merged into one rectangle while its width grows by no more than this: fewer, slightly wider rectangles.
    private const int BandSlack = 4;
    private const int BandRows = 16;

    private readonly RenderTexture2D[] _targets = new RenderTexture2D[2];
    private bool _loaded;
    private int _depthFormat;

    public int Width { get; private set; }

    public int Height { get; private set; }

    private readonly (int X0, int X1)[][] _rows = [[], []];
    private (int X0, int X1)[] _both = [];
    private byte[] _readback = [];

    /// <summary>
    /// Per surface, then for <see cref="Both"/>, rectangles (x0, y0, x1, y1: pixels, bottom-up rows, ends exclusive)
    /// that hold all its pixels.
    /// </summary>
    public List<(int X0, int Y0, int X1, int Y1)>[] Bands { get; } = [[], [], []];

    /// <summary>Which texels each kind of surface showed when the images were drawn.</summary>
    public GlassFootprint Footprint { get; private set; } = new();

    /// <summary>The glass's packed textures' revision when the images were drawn.</summary>
    public int PackRevision { get; set; }

    /// <summary>The room's redraws when the images were drawn: the one-pass way needs that very room.</summary>
    public int RoomRedraws { get; set; }

    /// <summary>The draw's state without its textures when the images were drawn: where the glass stood, what it was.</summary>
    public object? Shape { get; set; }

    /// <summary>
    /// How many parts the images are drawn in, a frame each: the far wall's bands of rows from the bottom up, then
    /// the outside's, so that no frame pays for more than a quarter of an image besides the glass shaded as usual
    /// (half of one still made the frames that drew them the slowest of their stage).
    /// </summary>
    public const int Parts = 2 * PartsPerSurface;

    /// <summary>The bands of rows each image is drawn in.</summary>
    public const int PartsPerSurface = 4;

    /// <summary>The part to draw next (see <see cref="Parts"/>); <see cref="Parts"/> once the images are whole.</summary>
    public int NextPart { get; set; } = Parts;

    /// <summary>The rectangle round the glass when its images began to be drawn, which the parts divide.</summary>
    public (int X0, int Y0, int X1, int Y1) PartsBox { get; set; }

    /// <summary>Whether the far wall's image is not whole yet: the glass is shaded as usual meanwhile.</summary>
    public bool InsidePending => NextPart < PartsPerSurface;

    /// <summary>Whether the outside image is not whole yet: the outside surfaces are shaded as usual meanwhile.</summary>
    public bool OutsidePending => NextPart < Parts;

    /// <summary>
    /// Where the images are to be shaded again to hold over the room's last drawing, which only gained members since
    /// they were drawn: until then they go back in two passes.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1)? PendingCarry { get; set; }

    /// <summary>The image to be shaded again next for <see cref="PendingCarry"/>: one a frame.</summary>
    public int PendingSurface { get; set; }

    /// <summary>Whether the images were drawn over the room's depth, so that what rests in front of the glass hides it in them.</summary>
    public bool HasRoomDepth { get; set; }

    /// <summary>The rectangle round both images' pixels; null when they hold none.</summary>
    public (int X0, int Y0, int X1, int Y1)? Box { get; private set; }

    public RenderTexture2D Target(int surface) => _targets[surface];

    /// <summary>
    /// Makes (or keeps) the two images at <paramref name="width"/> × <paramref name="height"/>, with depth textures
    /// of <paramref name="depthFormat"/>: the room's depth is copied in, and a copy needs the same format on both sides.
    /// Returns whether they were made now.
    /// </summary>
    public bool Ensure(int width, int height, int depthFormat)
    {
        if (_loaded && Width == width && Height == height && _depthFormat == depthFormat) return false;
        Dispose();
        for (int s = 0; s < 2; s++)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            // A texture, not a render buffer: putting the image back reads its depth.
            uint depth = DepthTexture(width, height, depthFormat);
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
        _depthFormat = depthFormat;
        _loaded = true;
        return true;
    }

    /// <summary>
    /// The sized depth format of a render buffer (the room's depth): rlgl asks for an unsized one, which the driver
    /// reports back as asked, so the format follows from the depth bits it gave.
    /// </summary>
    public static int RenderbufferDepthFormat(uint renderbuffer)
    {
        GlNative.glBindRenderbuffer(GlNative.Renderbuffer, renderbuffer);
        GlNative.glGetRenderbufferParameteriv(GlNative.Renderbuffer, GlNative.RenderbufferDepthSize, out int bits);
        GlNative.glBindRenderbuffer(GlNative.Renderbuffer, 0);
        return bits switch
        {
            16 => GlNative.DepthComponent16,
            32 => GlNative.DepthComponent32,
            _ => GlNative.DepthComponent24,
        };
    }

    private static uint DepthTexture(int width, int height, int format)
    {
        GlNative.glGenTextures(1, out uint id);
        GlNative.glBindTexture(GlNative.Texture2D, id);
        GlNative.glTexImage2D(GlNative.Texture2D, 0, format, width, height, 0, GlNative.DepthComponent, GlNative.UnsignedInt, null);
        GlNative.glTexParameteri(GlNative.Texture2D, GlNative.TextureMinFilter, GlNative.Nearest);
        GlNative.glTexParameteri(GlNative.Texture2D, GlNative.TextureMagFilter, GlNative.Nearest);
        GlNative.glTexParameteri(GlNative.Texture2D, GlNative.TextureWrapS, GlNative.ClampToEdge);
        GlNative.glTexParameteri(GlNative.Texture2D, GlNative.TextureWrapT, GlNative.ClampToEdge);
        GlNative.glBindTexture(GlNative.Texture2D, 0);
        return id;
    }

    /// <summary>
    /// Reads a drawn image back within <paramref name="box"/> (pixels, bottom-up rows, ends exclusive: all it was drawn
    /// in) and finds the rows it covers (its alpha above zero); after both, their union. Its framebuffer must be bound.
    /// <paramref name="keepOtherRows"/>: the box is a later part of the image, and the rows found before stay.
    /// </summary>
    public void FindBands(int surface, (int X0, int Y0, int X1, int Y1) box, bool keepOtherRows = false)
    {
        if (_rows[surface].Length != Height) _rows[surface] = new (int, int)[Height];
        var rows = _rows[surface];
        if (!keepOtherRows) Array.Clear(rows);
        int x0 = Math.Clamp(box.X0, 0, Width), x1 = Math.Clamp(box.X1, x0, Width), y0 = Math.Clamp(box.Y0, 0, Height), y1 = Math.Clamp(box.Y1, y0, Height);
        int w = x1 - x0, h = y1 - y0;
        if (w > 0 && h > 0)
        {
            if (_readback.Length < w * h * 4) _readback = new byte[w * h * 4];
            fixed (byte* pixels = _readback)
            {
                GlNative.glReadPixels(x0, y0, w, h, GlNative.Rgba, GlNative.UnsignedByte, pixels);
                for (int y = 0; y < h; y++)
                {
                    byte* row = pixels + (long)y * w * 4;
                    int a = 0;
                    while (a < w && row[a * 4 + 3] == 0) a++;
                    if (a == w) continue;
                    int b = w;
                    while (row[(b - 1) * 4 + 3] == 0) b--;
                    rows[y0 + y] = (x0 + a, x0 + b);
                }
            }
        }

        Rebuild(surface);
    }

    /// <summary>
    /// Takes a rectangle shaded again into a surface's rows (x0, y0, x1, y1 as in <see cref="Bands"/>): what was drawn
    /// there may cover more than before, so the bands hold it all without reading the image back.
    /// </summary>
    public void Widen(int surface, (int X0, int Y0, int X1, int Y1) box)
    {
        var rows = _rows[surface];
        if (rows.Length != Height) return;
        int x0 = Math.Max(0, box.X0), x1 = Math.Min(Width, box.X1);
        if (x1 <= x0) return;
        for (int y = Math.Max(0, box.Y0); y < Math.Min(Height, box.Y1); y++)
        {
            var (a0, a1) = rows[y];
            rows[y] = a1 == 0 ? (x0, x1) : (Math.Min(a0, x0), Math.Max(a1, x1));
        }

        Rebuild(surface);
    }

    // The surface's bands from its rows, then, with both surfaces' rows at hand, their union's and its box.
    private void Rebuild(int surface)
    {
        ToBands(_rows[surface], Bands[surface]);
        if (_rows[Outside].Length != Height || _rows[Inside].Length != Height) return;
        if (_both.Length != Height) _both = new (int, int)[Height];
        for (int y = 0; y < Height; y++)
        {
            var (a, b) = (_rows[Outside][y], _rows[Inside][y]);
            _both[y] = a.X1 == 0 ? b : b.X1 == 0 ? a : (Math.Min(a.X0, b.X0), Math.Max(a.X1, b.X1));
        }

        ToBands(_both, Bands[Both]);
        Box = null;
        foreach (var (x0, y0, x1, y1) in Bands[Both])
        {
            Box = Box is { } box ? (Math.Min(box.X0, x0), Math.Min(box.Y0, y0), Math.Max(box.X1, x1), Math.Max(box.Y1, y1)) : (x0, y0, x1, y1);
        }
    }

    // Rows (empty where X1 is 0) merged into rectangles while a rectangle's width grows by little.
    private static void ToBands((int X0, int X1)[] rows, List<(int X0, int Y0, int X1, int Y1)> bands)
    {
        bands.Clear();
        int bx0 = 0, bx1 = 0, by0 = -1;
        for (int y = 0; y < rows.Length; y++)
        {
            var (x0, x1) = rows[y];
            if (x1 == 0)
            {
                if (by0 >= 0) bands.Add((bx0, by0, bx1, y));
                by0 = -1;
                continue;
            }

            if (by0 >= 0 && y - by0 < BandRows && x0 >= bx0 - BandSlack && x1 <= bx1 + BandSlack)
            {
                bx0 = Math.Min(x0, bx0);
                bx1 = Math.Max(x1, bx1);
                continue;
            }

            if (by0 >= 0) bands.Add((bx0, by0, bx1, y));
            (bx0, bx1, by0) = (x0, x1, y);
        }

        if (by0 >= 0) bands.Add((bx0, by0, bx1, rows.Length));
    }

    /// <summary>
    /// Back to the state of new images but for the targets, which are kept for the next glass: making them costs
    /// several milliseconds on the software rasteriser (a glass that leaves for a stage and comes back).
    /// </summary>
    public void Forget()
    {
        _rows[Outside] = [];
        _rows[Inside] = [];
        _both = [];
        foreach (var bands in Bands) bands.Clear();
        Box = null;
        Footprint = new GlassFootprint();
        PackRevision = 0;
        RoomRedraws = 0;
        Shape = null;
        NextPart = Parts;
        HasRoomDepth = false;
        PendingCarry = null;
        PendingSurface = Outside;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        // Unloading a render texture frees its colour texture and the framebuffer with its depth attachment.
        foreach (var t in _targets) Raylib.UnloadRenderTexture(t);
        _loaded = false;
        foreach (var bands in Bands) bands.Clear();
        Box = null;
    }
}
