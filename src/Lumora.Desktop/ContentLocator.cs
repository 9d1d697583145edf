namespace Lumora.Desktop;

/// <summary>Finds the game's content folder: beside the program, else in the nearest folder above it (a source checkout).</summary>
internal static class ContentLocator
{
    public const string FolderName = "content";

    /// <summary>The content folder, or null when there is none.</summary>
    public static string? Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
