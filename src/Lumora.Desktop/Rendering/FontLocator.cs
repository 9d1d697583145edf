namespace Lumora.Desktop.Rendering;

/// <summary>Finds a TrueType font on the machine that covers Latin and Cyrillic text.</summary>
internal static class FontLocator
{
    private static readonly string[] fileNames = { "DejaVuSans.ttf", "NotoSans-Regular.ttf" };

    private static readonly string[] knownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
    };

    /// <summary>The path of the first font found, or null.</summary>
    public static string? Find()
    {
        foreach (var path in knownPaths)
            if (File.Exists(path)) return path;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] roots = { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts") };
        foreach (var name in fileNames)
        foreach (var root in roots)
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(root, name, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true }))
                    return file;
            }
            catch (IOException)
            {
                // An unreadable font folder is no reason to stop looking elsewhere.
            }
        }
        return null;
    }
}
