namespace Lumora.Engine.Content;

/// <summary>Finds the content folder for the desktop game and the tests.</summary>
public static class ContentRoot
{
    public const string FolderName = "content";

    /// <summary>
    /// The content folder next to the program (where a build copies it), else the repository's.
    /// Null when neither exists.
    /// </summary>
    public static string? Find(string? baseDirectory = null)
    {
        var start = baseDirectory ?? AppContext.BaseDirectory;
        var beside = Path.Combine(start, FolderName);
        return Directory.Exists(beside) ? Path.GetFullPath(beside) : FindInRepository(start);
    }

    /// <summary>
    /// The repository's content folder: walking up from <paramref name="startDirectory"/> (default the
    /// program's folder) to the first folder that holds both "content/" and "Lumora.sln".
    /// </summary>
    public static string? FindInRepository(string? startDirectory = null)
    {
        for (var dir = new DirectoryInfo(startDirectory ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(content) && File.Exists(Path.Combine(dir.FullName, "Lumora.sln"))) return content;
        }
        return null;
    }
}
