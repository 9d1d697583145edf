using System.Diagnostics.CodeAnalysis;

namespace Lumora.Engine.Content;

/// <summary>
/// Content paths: '/'-separated names relative to the content root, as the game writes them
/// ("Settings/ApplicationSettings", "House1/Levels/Level3.asset"). A document is the file at the
/// path with ".json" appended, unless the path already ends in ".json"; so
/// "House1/Levels/Level3.asset" is the file House1/Levels/Level3.asset.json and
/// "Settings/ApplicationSettings" and "Settings/ApplicationSettings.json" name the same document.
/// Paths are case-sensitive.
/// </summary>
public static class ContentPath
{
    /// <summary>The extension of every document file.</summary>
    public const string DocumentExtension = ".json";

    /// <summary>
    /// Normalises a path that came from outside: drops empty and "." segments and a trailing
    /// ".json", and refuses anything that could leave the content root or mean something else
    /// on another system (a ".." segment, a leading '/', a backslash, a ':' or a control character).
    /// </summary>
    public static bool TryNormalize(string? path, [NotNullWhen(true)] out string? normalized, [NotNullWhen(false)] out string? problem)
    {
        normalized = null;
        problem = null;
        if (string.IsNullOrWhiteSpace(path)) { problem = "the content path is empty"; return false; }
        if (path[0] == '/') { problem = $"'{path}' is rooted; content paths are relative to the content root"; return false; }
        foreach (var ch in path)
        {
            if (ch == '\\') { problem = $"'{path}' contains a backslash; content paths use '/'"; return false; }
            if (ch == ':') { problem = $"'{path}' contains ':'"; return false; }
            if (char.IsControl(ch)) { problem = $"'{path}' contains a control character"; return false; }
        }
        var parts = new List<string>();
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { problem = $"'{path}' contains '..'; content paths may not leave the content root"; return false; }
            parts.Add(part);
        }
        if (parts.Count == 0) { problem = $"'{path}' names no document"; return false; }
        var joined = string.Join('/', parts);
        if (joined.EndsWith(DocumentExtension, StringComparison.Ordinal)) joined = joined[..^DocumentExtension.Length];
        if (joined.Length == 0 || joined.EndsWith('/')) { problem = $"'{path}' names no document"; return false; }
        normalized = joined;
        return true;
    }

    /// <summary>The document file of a normalised path, relative to the content root ('/'-separated).</summary>
    public static string ToFileName(string normalizedPath) => normalizedPath + DocumentExtension;

    /// <summary>The name of a data asset at this path: its last segment without its extension ("Level3").</summary>
    public static string NameOf(string normalizedPath)
    {
        var slash = normalizedPath.LastIndexOf('/');
        var last = slash < 0 ? normalizedPath : normalizedPath[(slash + 1)..];
        var dot = last.LastIndexOf('.');
        return dot > 0 ? last[..dot] : last;
    }
}
