namespace Lumora.Engine.Storage;

/// <summary>
/// What the caches of the data folder (painted sprites, rendered music) share: one file per name
/// inside the cache folder, written whole under a temporary name and then moved into place, so a
/// crash or a second game running at once never leaves half a file under the real name.
/// </summary>
internal static class KeptFiles
{
    /// <summary>The file of <paramref name="name"/> in <paramref name="folder"/> (a full path), or null for a name that would lead outside it.</summary>
    public static string? PathOf(string folder, string name, string extension)
    {
        var path = Path.GetFullPath(Path.Combine(folder, name + extension));
        var inside = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return path.StartsWith(inside, StringComparison.Ordinal) ? path : null;
    }

    /// <summary>
    /// Writes the file at <paramref name="path"/> (inside the cache <paramref name="folder"/>) whole
    /// through <paramref name="write"/>; the exception that stopped it (the temporary file removed),
    /// or null when it is in place. A cache folder, or a folder inside it, that is a link is refused:
    /// nothing is written through it to somewhere outside the data folder.
    /// </summary>
    /// <param name="create">Creates the temporary file; default a new file on disk.</param>
    public static Exception? Write(string folder, string path, Action<Stream> write, Func<string, Stream>? create = null)
    {
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            if (new DirectoryInfo(folder).LinkTarget is not null) throw new IOException("\"" + folder + "\" is a link; nothing is written through it");
            DataFiles.CreateFolder(folder, Path.GetDirectoryName(path)!);
            using (var file = (create ?? CreateFile)(temporary)) write(file);
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (DataFiles.IsWriteFailure(e))
        {
            DataFiles.TryDelete(temporary);
            return e;
        }
    }

    private static FileStream CreateFile(string path) => new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1 << 16);
}
