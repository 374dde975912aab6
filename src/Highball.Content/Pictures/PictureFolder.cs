namespace Highball.Content.Pictures;

/// <summary>
/// Where pictures go: a "Highball" folder in the user's pictures folder, which is <c>$XDG_PICTURES_DIR</c> when set
/// (a leading ~ or $HOME is expanded, as the desktop's user-dirs file writes it) and <c>~/Pictures</c> otherwise.
/// Files are named by local date and time; a second picture within the same second gets a number.
/// </summary>
public static class PictureFolder
{
    public const string AppFolder = "Highball";

    /// <summary>The folder for <paramref name="environment"/> (a lookup of environment variables).</summary>
    public static string Resolve(Func<string, string?> environment)
    {
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? pictures = environment("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(pictures))
        {
            pictures = Path.Combine(home, "Pictures");
        }
        else
        {
            pictures = pictures.Trim().Trim('"');
            if (pictures.StartsWith("$HOME", StringComparison.Ordinal)) pictures = home + pictures[5..];
            else if (pictures == "~" || pictures.StartsWith("~/", StringComparison.Ordinal)) pictures = home + pictures[1..];
        }

        return Path.Combine(pictures, AppFolder);
    }

    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable);

    /// <summary>A free file name in <paramref name="folder"/> for a picture taken at <paramref name="now"/>.</summary>
    public static string NewFilePath(string folder, DateTime now)
    {
        string stem = $"Highball {now:yyyy-MM-dd HH-mm-ss}";
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem} ({n}).png");
        return path;
    }

    /// <summary>The path as a player reads it: the home folder shortened to ~.</summary>
    public static string Friendly(string path, string? home)
    {
        if (!string.IsNullOrEmpty(home) && path.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal)) return "~" + path[home.TrimEnd('/').Length..];
        return path;
    }
}
