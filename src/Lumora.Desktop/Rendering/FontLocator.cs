namespace Lumora.Desktop.Rendering;

/// <summary>Finds TrueType fonts on the machine that cover Latin and Cyrillic text.</summary>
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

    /// <summary>
    /// The fonts found, best first, each path once: the usual places, then a search of the font
    /// folders. Lazy, so a caller that takes the first good one searches no further.
    /// </summary>
    public static IEnumerable<string> Candidates()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in knownPaths)
            if (File.Exists(path) && seen.Add(Path.GetFullPath(path))) yield return path;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] roots = { "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local", "share", "fonts"), Path.Combine(home, ".fonts") };
        foreach (var name in fileNames)
        foreach (var root in roots)
        foreach (var file in Search(root, name))
            if (seen.Add(Path.GetFullPath(file))) yield return file;
    }

    private static List<string> Search(string root, string name)
    {
        if (!Directory.Exists(root)) return new List<string>();
        try
        {
            return Directory.EnumerateFiles(root, name, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true }).ToList();
        }
        catch (IOException)
        {
            // An unreadable font folder is no reason to stop looking elsewhere.
            return new List<string>();
        }
    }
}
