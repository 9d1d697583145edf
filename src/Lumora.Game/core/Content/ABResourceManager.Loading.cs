using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Content;

public sealed partial class ABResourceManager
{
    /// <summary>
    /// Loads the asset named by the part of <paramref name="path"/> after its last '/' from the
    /// bundles of the folder before it ("Menus/MainMenu": the asset "MainMenu" of the folder
    /// "menus"). The first bundle that holds a <typeparamref name="T"/> of that name answers; else
    /// the first template of that name with a <typeparamref name="T"/> component; else null, with
    /// the folder's assets listed in the log. A path without '/' answers null.
    /// </summary>
    public void LoadAsync<T>(string path, Action<T?> onFinish) where T : class => routines.Start(LoadOne(path, onFinish));

    /// <summary>
    /// Loads every <typeparamref name="T"/> of the bundles of the folder <paramref name="path"/>, in
    /// bundle order; when there is none, the <typeparamref name="T"/> components of the folder's
    /// templates. An unknown folder answers an empty list.
    /// </summary>
    public void LoadAllAsync<T>(string path, Action<List<T?>> onFinish) where T : class => routines.Start(LoadGroup(path, onFinish));

    private IEnumerator LoadOne<T>(string path, Action<T?> onFinish) where T : class
    {
        // Every answer comes in a later frame, as with the other content loaders.
        yield return null;
        var slash = path?.LastIndexOf('/') ?? -1;
        if (slash < 0)
        {
            onFinish?.Invoke(null);
            yield break;
        }
        var name = path![(slash + 1)..];
        var folder = path[..slash];
        Log.Info("[Bundles] Load " + name + " at " + folder);
        if (!loadedBundles.TryGetValue(FolderKey(folder), out var list))
        {
            Log.Warning("[Bundles] Path not found " + folder);
            onFinish?.Invoke(null);
            yield break;
        }
        var found = new List<T>();
        var pending = list.Count;
        foreach (var bundle in list)
        {
            pending--;
            if (bundle?.LoadAsset(name) is T asset) found.Add(asset);
            CustomDebug.LogError("Found " + found.Count + " of " + name + " at " + folder + (pending > 0 ? " (" + pending + ")" : string.Empty));
        }
        onFinish?.Invoke(found.Count > 0 ? found[0] : FindByName<T>(list, name, folder));
    }

    /// <summary>The second look for one asset: every asset of that name, taken as a <typeparamref name="T"/> or for its <typeparamref name="T"/> component.</summary>
    private static T? FindByName<T>(List<AssetBundle?> list, string name, string folder) where T : class
    {
        Log.Info("[Bundles] Load all fix " + typeof(T).Name + " from " + folder);
        var found = new List<T>();
        var pending = list.Count;
        foreach (var bundle in list)
        {
            var assets = bundle?.LoadAllAssets() ?? new List<(string, object)>();
            pending--;
            Log.Info("[Bundles] Loaded fix " + assets.Count + " of " + typeof(T).Name + " (" + pending + ")");
            foreach (var (assetName, asset) in assets)
                if (AssetBundle.IsNamed(assetName, name) && Pick<T>(asset) is { } picked) found.Add(picked);
        }
        if (found.Count > 0) return found[0];
        Log.Warning($"[Bundles] No {typeof(T).Name} named '{name}' at {folder}");
        ListAssets(list);
        return null;
    }

    private IEnumerator LoadGroup<T>(string path, Action<List<T?>> onFinish) where T : class
    {
        yield return null;
        Log.Info("[Bundles] Load all " + typeof(T).Name + " from " + path);
        var result = new List<T?>();
        if (!loadedBundles.TryGetValue(FolderKey(path), out var list))
        {
            Log.Warning("[Bundles] Path not found " + path);
            onFinish?.Invoke(result);
            yield break;
        }
        var pending = list.Count;
        foreach (var bundle in list)
        {
            var assets = bundle?.LoadAllAssets<T>() ?? new List<T>();
            pending--;
            Log.Info("[Bundles] Loaded " + assets.Count + " of " + typeof(T).Name + " (" + pending + ")");
            result.AddRange(assets);
        }
        if (result.Count == 0)
        {
            Log.Info("[Bundles] Load all fix " + typeof(T).Name + " from " + path);
            pending = list.Count;
            foreach (var bundle in list)
            {
                var assets = bundle?.LoadAllAssets() ?? new List<(string, object)>();
                pending--;
                Log.Info("[Bundles] Loaded fix " + assets.Count + " of " + typeof(T).Name + " (" + pending + ")");
                foreach (var (_, asset) in assets)
                    if (Pick<T>(asset) is { } picked) result.Add(picked);
            }
            if (result.Count == 0) ListAssets(list);
        }
        onFinish?.Invoke(result);
    }

    /// <summary>An asset as a <typeparamref name="T"/>, or the <typeparamref name="T"/> component of a template's root.</summary>
    private static T? Pick<T>(object asset) where T : class =>
        asset as T ?? (asset is SceneObject root ? root.GetComponent(typeof(T)) as T : null);

    /// <summary>Lists what a folder's bundles hold, for whoever looks for a missing asset.</summary>
    private static void ListAssets(List<AssetBundle?> list)
    {
        var all = new List<(string Name, object Asset)>();
        foreach (var bundle in list)
            if (bundle is not null) all.AddRange(bundle.LoadAllAssets());
        CustomDebug.LogError("Assets not found in " + all.Count);
        foreach (var (name, asset) in all) Log.Info("[Bundles] " + name + " " + asset.GetType().Name);
    }
}
