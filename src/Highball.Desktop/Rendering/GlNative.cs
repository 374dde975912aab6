using System.Runtime.InteropServices;

namespace Highball.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls and enum values the renderer needs beyond rlgl: copies between framebuffers (rlgl's own blit
/// copies only into the window's), sized depth textures (rlgl asks for an unsized format, which the driver sizes
/// differently for a texture and a render buffer), clip distances and error checks.
/// </summary>
internal static unsafe class GlNative
{
    private const string Library = "libGL.so.1";

    public const int One = 1;
    public const int SrcAlpha = 0x0302;
    public const int OneMinusSrcAlpha = 0x0303;
    public const int FuncAdd = 0x8006;

    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Framebuffer = 0x8D40;
    public const int ColorBufferBit = 0x4000;
    public const int DepthBufferBit = 0x100;

    public const int Texture2D = 0x0DE1;
    public const int TextureMinFilter = 0x2801;
    public const int TextureMagFilter = 0x2800;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int ClampToEdge = 0x812F;

    public const int DepthComponent = 0x1902;
    public const int DepthComponent16 = 0x81A5;
    public const int DepthComponent24 = 0x81A6;
    public const int DepthComponent32 = 0x81A7;
    public const int UnsignedInt = 0x1405;
    public const int UnsignedByte = 0x1401;
    public const int Rgba = 0x1908;
    public const int Renderbuffer = 0x8D41;
    public const int RenderbufferDepthSize = 0x8D54;

    public const int ClipDistance0 = 0x3000;

    [DllImport(Library)]
    public static extern void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    [DllImport(Library)]
    public static extern int glGetError();

    [DllImport(Library)]
    public static extern void glEnable(int capability);

    [DllImport(Library)]
    public static extern void glDisable(int capability);

    [DllImport(Library)]
    public static extern void glFinish();

    [DllImport(Library)]
    public static extern void glReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    [DllImport(Library)]
    public static extern void glGenTextures(int n, out uint textures);

    [DllImport(Library)]
    public static extern void glBindTexture(int target, uint texture);

    [DllImport(Library)]
    public static extern void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [DllImport(Library)]
    public static extern void glTexParameteri(int target, int name, int value);

    [DllImport(Library)]
    public static extern void glBindRenderbuffer(int target, uint renderbuffer);

    [DllImport(Library)]
    public static extern void glGetRenderbufferParameteriv(int target, int name, out int value);

    /// <summary>Reads off errors left by earlier calls, so the next call's are its own; a lost context keeps reporting, so the reading stops.</summary>
    public static void ClearErrors()
    {
        for (int i = 0; i < 16 && glGetError() != 0; i++)
        {
        }
    }
}
