namespace Lumora.Tools.ContentFormat;

/// <summary>The content documents to format: every .json file under a folder.</summary>
public static class ContentFiles
{
    /// <summary>The path itself when it is a file, or every .json file below a folder in ordinal order.</summary>
    public static IEnumerable<string> Documents(string path)
    {
        if (File.Exists(path)) return [path];
        if (!Directory.Exists(path)) return [];
        var files = Directory.GetFiles(path, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
