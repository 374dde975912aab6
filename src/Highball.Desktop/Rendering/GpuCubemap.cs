using Raylib_cs;

namespace Highball.Desktop.Rendering;

/// <summary>A cube texture of <see cref="Size"/> pixels a face, with a framebuffer and depth buffer per face to render it.</summary>
public sealed unsafe class GpuCubemap : IDisposable
{
    // GL enums for the cube texture's parameters; rlgl's attachment type of a render buffer.
    private const FramebufferAttachTextureType RenderBufferAttachment = (FramebufferAttachTextureType)200;
    private readonly uint[] _framebuffers = new uint[6];
    private readonly uint[] _depths = new uint[6];

    /// <param name="fill">A grey level for every texel, or null to leave the faces for rendering.</param>
    public GpuCubemap(int size, bool bilinear, byte? fill = null)
    {
        Size = size;
        if (fill is byte g)
        {
            var data = new byte[6 * size * size * 4];
            for (int i = 0; i < data.Length; i++) data[i] = (i & 3) == 3 ? (byte)255 : g;
            fixed (byte* p = data) TextureId = Rlgl.LoadTextureCubemap(p, size, PixelFormat.UncompressedR8G8B8A8, 1);
        }
        else
        {
            TextureId = Rlgl.LoadTextureCubemap(null, size, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        int filter = bilinear ? GlNative.Linear : GlNative.Nearest;
        Rlgl.CubemapParameters(TextureId, GlNative.TextureMinFilter, filter);
        Rlgl.CubemapParameters(TextureId, GlNative.TextureMagFilter, filter);
        Rlgl.CubemapParameters(TextureId, GlNative.TextureWrapS, GlNative.ClampToEdge);
        Rlgl.CubemapParameters(TextureId, GlNative.TextureWrapT, GlNative.ClampToEdge);
        // One framebuffer per face, attached once: re-attaching a face every frame makes the driver re-check and
        // flush the framebuffer each time. Each has its own depth buffer (freed with its framebuffer).
        for (int f = 0; f < 6; f++)
        {
            _framebuffers[f] = Rlgl.LoadFramebuffer();
            _depths[f] = Rlgl.LoadTextureDepth(size, size, true);
            Rlgl.FramebufferAttach(_framebuffers[f], _depths[f], FramebufferAttachType.Depth, RenderBufferAttachment, 0);
            Rlgl.FramebufferAttach(_framebuffers[f], TextureId, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.CubemapPositiveX + f, 0);
        }

        Rlgl.DisableFramebuffer();
    }

    public int Size { get; }

    public uint TextureId { get; }

    /// <summary>Faces rendered so far in the one-face-a-frame cycle (the next to render).</summary>
    public int NextFace { get; set; }

    private int _drawnFaces;

    /// <summary>Every face has been rendered at least once.</summary>
    public bool AllFacesDrawn => _drawnFaces == 0b111111;

    public void MarkDrawn(int face) => _drawnFaces |= 1 << face;

    /// <summary>The cube texture as raylib's texture struct, for a material's cube-map slot.</summary>
    public Texture2D AsTexture => new() { Id = TextureId, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>A target that draws into face <paramref name="face"/> (0–5: +x, −x, +y, −y, +z, −z).</summary>
    public RenderTexture2D Face(int face) =>
        new() { Id = _framebuffers[face], Texture = AsTexture, Depth = new Texture2D { Id = _depths[face], Width = Size, Height = Size } };

    public void Dispose()
    {
        foreach (var fb in _framebuffers) Rlgl.UnloadFramebuffer(fb);
        Rlgl.UnloadTexture(TextureId);
    }
}
