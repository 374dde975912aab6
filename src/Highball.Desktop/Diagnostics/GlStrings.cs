using System.Runtime.InteropServices;

namespace Highball.Desktop.Diagnostics;

/// <summary>
/// The GL driver's renderer and version strings (for example "llvmpipe (LLVM 19, 256 bits)"), read from the
/// current context: which rasteriser drew a run decides what its frame times mean. Null where GL is not loaded.
/// </summary>
public static partial class GlStrings
{
    private const uint GlVersion = 0x1F02;
    private const uint GlRenderer = 0x1F01;

    /// <summary>Call with the window's context current (after the window opened).</summary>
    public static (string? Renderer, string? Version) Read()
    {
        try
        {
            return (Marshal.PtrToStringUTF8(GetString(GlRenderer)), Marshal.PtrToStringUTF8(GetString(GlVersion)));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, null);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);
}
