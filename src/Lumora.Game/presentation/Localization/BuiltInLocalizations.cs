using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Presentation.Localization;

/// <summary>
/// Reads the built-in language tables: every file "Language.txt" of the folder "Localization" in
/// the content folder, the file's name being the language ("English.txt", "Russian.txt"), in
/// ordinal order of the file names. Other files in the folder (a README) are not tables.
/// </summary>
public static class BuiltInLocalizations
{
    public const string FolderName = "Localization";

    public const string Extension = ".txt";

    /// <summary>
    /// The tables under <paramref name="contentRoot"/> (default <see cref="ContentRoot.Find"/>). A
    /// missing folder gives none; a file that cannot be read is logged and left out.
    /// </summary>
    public static Localization[] Load(string? contentRoot = null)
    {
        contentRoot ??= ContentRoot.Find();
        if (contentRoot is null) return Array.Empty<Localization>();
        var folder = Path.Combine(contentRoot, FolderName);
        if (!Directory.Exists(folder)) return Array.Empty<Localization>();

        var files = Directory.GetFiles(folder, "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        var result = new List<Localization>(files.Length);
        foreach (var file in files)
        {
            if (!string.Equals(Path.GetExtension(file), Extension, StringComparison.Ordinal)) continue;
            try
            {
                result.Add(new Localization(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Localizer] The language table {file} could not be read ({e.Message}); it is left out.");
            }
        }
        return result.ToArray();
    }
}
