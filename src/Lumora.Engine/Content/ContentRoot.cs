namespace Lumora.Engine.Content;

/// <summary>Finds the content folder for the desktop game and the tests.</summary>
public static class ContentRoot
{
    public const string FolderName = "content";

    /// <summary>
    /// The game's content folder: "content/" beside the program (where a build copies it), else in
    /// the nearest folder above it (a program copy kept inside a folder that holds the content, or
    /// a source checkout). Null when there is none. The window and every look-up of the game find
    /// content this one way.
    /// </summary>
    public static string? Find(string? baseDirectory = null)
    {
        for (var dir = new DirectoryInfo(baseDirectory ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return Path.GetFullPath(candidate);
        }
        return null;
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
