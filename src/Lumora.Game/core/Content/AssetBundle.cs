using Lumora.Engine.Content;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Core.Content;

/// <summary>
/// A downloaded (or shipped) bundle, unpacked in the bundle cache: a set of content documents
/// read through a <see cref="ContentDatabase"/> of their own. An asset of the bundle is named by
/// the last segment of its document's path ("MainMenu" for MainMenu.json, "Level1.asset" for
/// Level1.asset.json, which also answers to "Level1"). Loading an asset answers its data asset
/// or, for an object document, its root object; a broken document is logged and answers nothing.
/// After <see cref="Unload"/> the bundle holds nothing. Main thread only.
/// </summary>
public sealed class AssetBundle
{
    private ContentDatabase? database;
    private IReadOnlyList<string>? paths;

    internal AssetBundle(string name, string hash, string folder)
    {
        Name = name;
        Hash = hash;
        Folder = folder;
    }

    /// <summary>Where the bundle came from (its address or file), for messages.</summary>
    public string Name { get; }

    /// <summary>Its version hash, which names its cache folder.</summary>
    public string Hash { get; }

    /// <summary>The folder its documents were unpacked into.</summary>
    public string Folder { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>The names of its assets, in ordinal order of their document paths; empty once unloaded.</summary>
    public IReadOnlyList<string> AssetNames
    {
        get
        {
            var list = new List<string>();
            foreach (var path in DocumentPaths()) list.Add(LastSegment(path));
            return list;
        }
    }

    /// <summary>The asset of that name (a data asset or a template's root object), or null.</summary>
    public object? LoadAsset(string name)
    {
        foreach (var path in DocumentPaths())
        {
            if (!IsNamed(LastSegment(path), name)) continue;
            if (TryLoad(path, out var asset)) return asset;
        }
        return null;
    }

    /// <summary>Every asset that loads, with its name, in ordinal order of the document paths.</summary>
    public List<(string Name, object Asset)> LoadAllAssets()
    {
        var list = new List<(string, object)>();
        foreach (var path in DocumentPaths())
            if (TryLoad(path, out var asset)) list.Add((LastSegment(path), asset));
        return list;
    }

    /// <summary>The assets that are a <typeparamref name="T"/>, in ordinal order of the document paths.</summary>
    public List<T> LoadAllAssets<T>() where T : class
    {
        var list = new List<T>();
        foreach (var (_, asset) in LoadAllAssets())
            if (asset is T t) list.Add(t);
        return list;
    }

    /// <summary>Forgets every loaded asset; the bundle answers nothing afterwards. Its cache folder stays.</summary>
    public void Unload()
    {
        IsUnloaded = true;
        database = null;
        paths = null;
    }

    /// <summary>True when the asset named <paramref name="assetName"/> answers to <paramref name="wanted"/>: the same name, or the same without its extension.</summary>
    internal static bool IsNamed(string assetName, string wanted) =>
        string.Equals(assetName, wanted, StringComparison.Ordinal) || string.Equals(ContentPath.NameOf(assetName), wanted, StringComparison.Ordinal);

    private static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private IReadOnlyList<string> DocumentPaths()
    {
        if (IsUnloaded) return Array.Empty<string>();
        return paths ??= Database.DocumentPaths();
    }

    private ContentDatabase Database => database ??= new ContentDatabase(Folder);

    private bool TryLoad(string path, out object asset)
    {
        try
        {
            asset = Database.Load<object>(path);
            return true;
        }
        catch (ContentException e)
        {
            Log.Error($"[Bundles] {Name}: {e.Message}");
        }
        asset = null!;
        return false;
    }
}
