namespace Highball.Content.Pictures;

/// <summary>
/// Writes an encoded PNG into the pictures folder safely: the folder is made if missing, the bytes go to a
/// temporary file that is then moved into place, so a failed write never leaves half a picture. A folder that
/// cannot be made or written gives a message for the screen, never an exception.
/// </summary>
public static class PictureWriter
{
    public static PictureResult Write(byte[] png, string folder, DateTime now, double at, string? home = null)
    {
        ArgumentNullException.ThrowIfNull(png);
        string? temp = null;
        try
        {
            Directory.CreateDirectory(folder);
            string path = PictureFolder.NewFilePath(folder, now);
            temp = path + ".part";
            File.WriteAllBytes(temp, png);
            File.Move(temp, path, overwrite: false);
            temp = null;
            return new PictureResult(path, $"Saved in {PictureFolder.Friendly(folder, home)}\n{Path.GetFileName(path)}", at);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new PictureResult(null, $"Could not save the picture:\n{PictureFolder.Friendly(folder, home)} cannot be written", at);
        }
        finally
        {
            if (temp is not null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Nothing more can be done about a folder that will not take the file.
                }
            }
        }
    }
}
