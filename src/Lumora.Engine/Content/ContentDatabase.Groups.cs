using Lumora.Engine.Diagnostics;

namespace Lumora.Engine.Content;

public sealed partial class ContentDatabase
{
    private List<(string Path, HashSet<string> Labels)>? labelIndex;
    private Task<(List<(string Path, string File, string Full)> Found, (ContentNode? Tree, List<ContentError> Errors)?[] Parsed, List<string> Unusable)>? preparedListing;

    /// <summary>
    /// Top-level folders whose JSON files are recipes in formats of their own (sound and sprite
    /// recipes), read by their own libraries: they are not documents and belong to no group.
    /// </summary>
    public static readonly IReadOnlyList<string> RecipeFolders = new[] { "Sounds", "Sprites" };

    /// <summary>
    /// True when <see cref="DocumentPaths"/> would list <paramref name="path"/>: the document is
    /// there and can be read; found without listing (and reading) every document.
    /// </summary>
    public bool HasDocument(string path)
    {
        if (!ContentPath.TryNormalize(path, out var normal, out _)) return false;
        var file = ContentPath.ToFileName(normal);
        return !IsInRecipeFolder(file) && ReadTree(normal, file).Tree is not null;
    }

    /// <summary>Every document under the root, by content path in ordinal order.</summary>
    public IReadOnlyList<string> DocumentPaths() => LabelIndex().Select(e => e.Path).ToArray();

    /// <summary>
    /// Every document of a group, in ordinal order of content path (never the order loads finish).
    /// The group is one label ("Implementations") or several joined with '/' ("House1/Characters"):
    /// a document belongs when it carries every one of them. From each document comes its data asset
    /// when that is a <typeparamref name="T"/>, or the template root (T = <see cref="Scenes.SceneObject"/>)
    /// or the root's <typeparamref name="T"/> component; documents with nothing of the kind are left out.
    /// A broken document is logged and left out.
    /// </summary>
    public IReadOnlyList<T> LoadAll<T>(string group) where T : class
    {
        var result = new List<T>();
        foreach (var path in GroupPaths(group))
            if (LoadGroupMember<T>(path) is { } item) result.Add(item);
        return result;
    }

    /// <summary>The content paths of a group's documents (see <see cref="LoadAll{T}"/>), in ordinal order; none (logged) for a group name without a label.</summary>
    public IReadOnlyList<string> GroupPaths(string group)
    {
        var wanted = (group ?? string.Empty).Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (wanted.Length == 0)
        {
            Log.Error($"[Content] '{group}' names no group");
            return Array.Empty<string>();
        }
        var paths = new List<string>();
        foreach (var (path, labels) in LabelIndex())
            if (wanted.All(labels.Contains)) paths.Add(path);
        return paths;
    }

    /// <summary>What one document of a group gives <see cref="LoadAll{T}"/>: its <typeparamref name="T"/>, or null when it holds none or is broken (logged).</summary>
    public T? LoadGroupMember<T>(string path) where T : class
    {
        try
        {
            return Select<T>(LoadDocument(path), out _);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>
    /// The labels of every document, read once per scene load. A label with '/' stands for each of
    /// its parts, so "House1/Characters" and ["House1", "Characters"] declare the same.
    /// </summary>
    private static bool IsInRecipeFolder(string file)
    {
        var slash = file.IndexOf('/');
        return slash > 0 && RecipeFolders.Contains(file[..slash]);
    }

    /// <summary>
    /// Starts reading and parsing every document on worker threads, for the next listing (<see
    /// cref="DocumentPaths"/>, a group's load) to take instead of reading them itself then, waiting
    /// only for what is not done yet: a window can have it done while it opens and loads its scene.
    /// It outlasts <see cref="BeginSceneLoad"/> (the scene load it was started for); the listings
    /// after the first read the documents afresh as before. Calling it again before a listing took
    /// the first does nothing.
    /// </summary>
    public void PrepareListing()
    {
        if (preparedListing is not null || !Directory.Exists(Root)) return;
        preparedListing = Task.Run(() =>
        {
            var found = FindDocuments(out var unusable);
            var parsed = new (ContentNode? Tree, List<ContentError> Errors)?[found.Count];
            Parallel.For(0, found.Count, i => parsed[i] = ParseFile(found[i].Path, found[i].File, found[i].Full));
            return (found, parsed, unusable);
        });
    }

    /// <summary>Every document file under the root, and the lines that tell of files whose names cannot be content paths.</summary>
    private List<(string Path, string File, string Full)> FindDocuments(out List<string> unusable)
    {
        var found = new List<(string Path, string File, string Full)>();
        unusable = new List<string>();
        foreach (var full in Directory.EnumerateFiles(Root, "*" + ContentPath.DocumentExtension, SearchOption.AllDirectories))
        {
            if (!full.EndsWith(ContentPath.DocumentExtension, StringComparison.Ordinal)) continue;
            var file = Path.GetRelativePath(Root, full).Replace(Path.DirectorySeparatorChar, '/');
            if (IsInRecipeFolder(file)) continue;
            if (!ContentPath.TryNormalize(file, out var path, out var problem))
            {
                unusable.Add($"[Content] {file} is not a usable document name: {problem}");
                continue;
            }
            found.Add((path, file, FullPathOf(file)));
        }
        return found;
    }

    private List<(string Path, HashSet<string> Labels)> LabelIndex()
    {
        if (labelIndex is not null) return labelIndex;
        var index = new List<(string, HashSet<string>)>();
        if (preparedListing is not null || Directory.Exists(Root))
        {
            List<(string Path, string File, string Full)> found;
            (ContentNode? Tree, List<ContentError> Errors)?[] parsed;
            List<string> unusable;
            if (preparedListing is { } prepared)
            {
                preparedListing = null;
                (found, parsed, unusable) = prepared.GetAwaiter().GetResult();
            }
            else
            {
                found = FindDocuments(out unusable);
                // Reading and parsing every document is most of the listing's time: it runs side by side,
                // the parsed files kept as ReadTree keeps them, and the rest below stays in order.
                var fresh = new (ContentNode? Tree, List<ContentError> Errors)?[found.Count];
                Parallel.For(0, found.Count, i =>
                {
                    if (!trees.ContainsKey(found[i].Path)) fresh[i] = ParseFile(found[i].Path, found[i].File, found[i].Full);
                });
                parsed = fresh;
            }
            foreach (var line in unusable) Log.Error(line);
            for (var i = 0; i < found.Count; i++)
            {
                var (path, file, _) = found[i];
                if (parsed[i] is { } fresh && !trees.ContainsKey(path)) trees[path] = fresh;
                var (tree, errors) = ReadTree(path, file);
                if (tree is null)
                {
                    Log.Error($"[Content] {file} cannot be read and belongs to no group:" + Environment.NewLine + string.Join(Environment.NewLine, errors.Select(e => "  " + e)));
                    continue;
                }
                var labels = new HashSet<string>(StringComparer.Ordinal);
                if (tree.Kind == ContentNodeKind.Object && tree.Get("labels") is { Kind: ContentNodeKind.Array } list)
                    foreach (var label in list.Items)
                        if (label.Kind == ContentNodeKind.String)
                            foreach (var part in label.Text.Split('/', StringSplitOptions.RemoveEmptyEntries)) labels.Add(part);
                index.Add((path, labels));
            }
        }
        index.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return labelIndex = index;
    }
}
