using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Highball.Desktop.Audio;

/// <summary>
/// Keeps the sound library's own error messages off the terminal. Probing a machine with no sound card makes it
/// print dozens of lines; a missing device is normal here and is reported once, by us.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    /// <summary>Swallows the library's messages from now on; without the library (not Linux, not installed) nothing changes.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA: its messages cannot appear either.
        }
    }

    // The handler is variadic in C; the extra arguments are simply never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
