using Raylib_cs;

namespace Highball.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    /// <summary>
    /// The frame drawn so far as PNG bytes, or null when it could not be encoded. Kept in memory so the file is
    /// written with the run's other outputs, whole or not at all.
    /// </summary>
    public unsafe byte[]? CapturePng()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) return null;
            var png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
            return png;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
