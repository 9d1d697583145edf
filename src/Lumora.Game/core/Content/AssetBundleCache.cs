using System.IO.Compression;
using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Core.Content;

/// <summary>
/// The device's cache of bundles, under the data folder's "cache/bundles/": one folder per
/// bundle, named after its version hash, holding the bundle's documents unpacked. A bundle is a
/// zip archive of content documents (*.json in the format of content/README.md) at any depth;
/// other entries are ignored. A folder is complete once it exists: documents are unpacked into a
/// temporary folder that is then renamed, so a crash leaves either no folder or a whole one.
/// An archive entry whose name could leave the folder (a "..", a rooted name, a backslash, a ':')
/// refuses the whole bundle. Main thread only.
/// </summary>
public sealed class AssetBundleCache
{
    public AssetBundleCache(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Root = Path.GetFullPath(Path.Combine(dataFolder, "cache", "bundles"));
    }

    /// <summary>The cache folder.</summary>
    public string Root { get; }

    /// <summary>The folders of the cached bundles, in ordinal order.</summary>
    public IReadOnlyList<string> CacheFolders()
    {
        if (!Directory.Exists(Root)) return Array.Empty<string>();
        var folders = new List<string>();
        foreach (var folder in Directory.EnumerateDirectories(Root))
            if (BundleChecks.IsHash(Path.GetFileName(folder))) folders.Add(folder);
        folders.Sort(StringComparer.Ordinal);
        return folders;
    }

    /// <summary>The cached bundle of that hash, when the cache holds it.</summary>
    public AssetBundle? TryOpen(string hash, string name)
    {
        if (!BundleChecks.IsHash(hash)) return null;
        var folder = FolderOf(hash);
        return Directory.Exists(folder) ? new AssetBundle(name, hash.ToLowerInvariant(), folder) : null;
    }

    /// <summary>
    /// Unpacks an archive whose checks have passed into the cache under its hash (an archive
    /// already held is not unpacked again) and opens it.
    /// </summary>
    /// <exception cref="InvalidDataException">The archive is not a zip archive, or an entry has an unusable name.</exception>
    public AssetBundle Store(string name, string hash, byte[] archive) => Store(name, hash, new MemoryStream(archive, writable: false));

    /// <summary>As <see cref="Store(string, string, byte[])"/> for an archive downloaded to a file (see <see cref="NewDownloadFile"/>).</summary>
    /// <exception cref="InvalidDataException">The archive is not a zip archive, or an entry has an unusable name.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public AssetBundle StoreFile(string name, string hash, string archiveFile)
    {
        using var archive = new FileStream(archiveFile, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Store(name, hash, archive);
    }

    /// <summary>A fresh file name in the cache for a download of the bundle <paramref name="hash"/>; never a bundle folder's name.</summary>
    public string NewDownloadFile(string hash) => Path.Combine(Root, hash.ToLowerInvariant() + ".download-" + Guid.NewGuid().ToString("N"));

    private AssetBundle Store(string name, string hash, Stream archive)
    {
        if (!BundleChecks.IsHash(hash)) throw new InvalidDataException($"'{hash}' is not a bundle hash");
        hash = hash.ToLowerInvariant();
        if (TryOpen(hash, name) is { } cached) return cached;
        Directory.CreateDirectory(Root);
        var temporary = Path.Combine(Root, hash + ".part-" + Guid.NewGuid().ToString("N"));
        try
        {
            Unpack(archive, temporary);
            Directory.Move(temporary, FolderOf(hash));
        }
        catch (IOException) when (Directory.Exists(FolderOf(hash)))
        {
            // Someone else finished the same bundle first; theirs is as good as ours.
        }
        finally
        {
            if (Directory.Exists(temporary)) Directory.Delete(temporary, recursive: true);
        }
        return new AssetBundle(name, hash, FolderOf(hash));
    }

    /// <summary>Opens a bundle archive shipped with the program, keyed by its own hash; null (logged) when it cannot be read.</summary>
    public AssetBundle? OpenFile(string file)
    {
        try
        {
            var archive = File.ReadAllBytes(file);
            return Store(file, BundleChecks.Hash(archive), archive);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"[Bundles] The bundle file '{file}' cannot be opened: {e.Message}");
            return null;
        }
    }

    private string FolderOf(string hash) => Path.Combine(Root, hash.ToLowerInvariant());

    private static void Unpack(Stream archive, string folder)
    {
        using var zip = new ZipArchive(archive, ZipArchiveMode.Read, leaveOpen: true);
        Directory.CreateDirectory(folder);
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries)
        {
            var entryName = entry.FullName;
            if (entryName.EndsWith('/') || !entryName.EndsWith(ContentPath.DocumentExtension, StringComparison.Ordinal)) continue;
            if (!ContentPath.TryNormalize(entryName, out var path, out var problem))
                throw new InvalidDataException($"the entry '{entryName}' is refused: {problem}");
            if (!written.Add(path)) throw new InvalidDataException($"the document '{path}' appears twice");
            var target = Path.GetFullPath(Path.Combine(folder, ContentPath.ToFileName(path).Replace('/', Path.DirectorySeparatorChar)));
            // Normalised paths cannot climb out; this guards the rule should normalisation ever change.
            if (!target.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new InvalidDataException($"the entry '{entryName}' leaves the bundle folder");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using var source = entry.Open();
            using var file = File.Create(target);
            source.CopyTo(file);
        }
    }
}
