using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Lumora.Engine.Content;
using Lumora.Engine.Rendering;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Singletons;
using Log = Lumora.Engine.Diagnostics.Log;

namespace Lumora.Game.Core.Content;

/// <summary>
/// The scene's lookup of sprites by identifier, with routines that fetch resource bundles and
/// feed their <see cref="GameResource"/> assets to it. Nothing fills the lookup yet, so it answers
/// no sprite and no identifier. The routines are started by their callers
/// (<c>StartRoutine(database.LoadResourcesAsync(…))</c>); every bundle they download must come
/// over https or from this machine's loopback address and match the hash and checksum of its
/// record, and lands in the <see cref="AssetBundleCache"/> of the data folder.
/// </summary>
public sealed class ResourcesDatabase : MonoSingleton<ResourcesDatabase>
{
    /// <summary>The shipped bundle file that <see cref="LoadResources2Async"/> opens.</summary>
    public const string ShippedBundleName = "bundle1";

    /// <summary>The address of the bundle file list.</summary>
    public string baseURL = string.Empty;

    /// <summary>Bundles fetched by <see cref="LoadResourcesAsync3"/> from <see cref="fixedServerURL"/>; none by default.</summary>
    public List<BundleRecord> fixedBundles = new();

    /// <summary>The content server of <see cref="fixedBundles"/>, ending in '/'.</summary>
    public string fixedServerURL = string.Empty;

    /// <summary>File names, in the shipped bundle folder, that <see cref="LoadResources"/> opens; none by default.</summary>
    public List<string> shippedBundleFiles = new();

    /// <summary>The sprites by index; the identifier at the same index of <see cref="spritesIDs"/> names each.</summary>
    public List<Sprite> sprites = new();

    public List<string> spritesIDs = new();

    private HttpClient? http;
    private AssetBundleCache? cache;

    /// <summary>Where bundle files shipped with the program lie: "Bundles" in the content folder.</summary>
    public static string ShippedBundlesFolder => Path.Combine(ContentRoot.Find() ?? Path.Combine(AppContext.BaseDirectory, ContentRoot.FolderName), "Bundles");

    private AssetBundleCache Cache => cache ??= new AssetBundleCache(Application?.DataFolder ?? Lumora.Engine.Hosting.Application.Current!.DataFolder);

    private HttpClient Http => http ??= GameHttp.CreateClient(TimeSpan.FromSeconds(30));

    /// <summary>The sprite named <paramref name="id"/>, or null.</summary>
    public Sprite? GetSprite(string id)
    {
        var index = spritesIDs.IndexOf(id);
        return index >= 0 && index < sprites.Count ? sprites[index] : null;
    }

    /// <summary>The identifier of <paramref name="sprite"/>, or the empty text.</summary>
    public string GetSpriteID(Sprite sprite)
    {
        var index = sprites.IndexOf(sprite);
        return index >= 0 && index < spritesIDs.Count ? spritesIDs[index] : string.Empty;
    }

    /// <summary>Takes a resource from a bundle; keeps nothing yet.</summary>
    public void AddResource(GameResource resource)
    {
    }

    /// <summary>The resources of a class; none are kept, so always a new empty list.</summary>
    public List<T> GetAllInstances<T>(string className) where T : GameResource => new();

    /// <summary>
    /// Fetches the file list at <see cref="baseURL"/>, then each of its bundles in order, feeding
    /// their resources to <see cref="AddResource"/>, then calls <paramref name="onFinish"/>. A failed
    /// list, or a bundle that fails or does not match its record, calls <paramref name="onError"/>
    /// (logged) and ends the routine.
    /// </summary>
    public IEnumerator LoadResourcesAsync(Action? onFinish, Action? onError)
    {
        var folders = Cache.CacheFolders();
        CustomDebug.LogError(folders.Count + " " + folders.Count);
        foreach (var folder in folders) CustomDebug.Log(folder);
        var records = new List<BundleRecord>();
        var ok = false;
        string? message = null;
        yield return FetchFileList(records, (success, text) =>
        {
            ok = success;
            message = text;
        });
        if (!ok)
        {
            CustomDebug.Log(message);
            onError?.Invoke();
            yield break;
        }
        foreach (var record in records)
        {
            var outcome = new BundleOutcome();
            yield return FetchBundle(record, record.bundleURL, outcome);
            if (outcome.Failed)
            {
                onError?.Invoke();
                yield break;
            }
            FeedResources(outcome.Bundle);
        }
        onFinish?.Invoke();
    }

    /// <summary>
    /// Fetches <see cref="fixedBundles"/> from <see cref="fixedServerURL"/> in turn and feeds the
    /// resources of each that arrives and passes its checks; then calls <paramref name="onFinish"/>.
    /// </summary>
    public IEnumerator LoadResourcesAsync3(Action? onFinish, Action? onError)
    {
        foreach (var record in fixedBundles)
        {
            var outcome = new BundleOutcome();
            yield return FetchBundle(record, fixedServerURL + record.bundleURL, outcome);
            if (!outcome.Failed) FeedResources(outcome.Bundle);
        }
        onFinish?.Invoke();
    }

    /// <summary>Opens the shipped bundle "bundle1" a frame later and feeds its resources, then calls <paramref name="onFinish"/>.</summary>
    public IEnumerator LoadResources2Async(Action? onFinish)
    {
        yield return null;
        var file = Path.Combine(ShippedBundlesFolder, ShippedBundleName);
        CustomDebug.LogError("Load from " + file);
        var watch = Stopwatch.StartNew();
        var bundle = File.Exists(file) ? Cache.OpenFile(file) : null;
        CustomDebug.LogError("Loaded " + watch.ElapsedMilliseconds);
        if (bundle is not null)
        {
            // Our bundles carry documents only; sprite atlases come from the sprite library.
            CustomDebug.LogError("Loaded " + watch.ElapsedMilliseconds);
            FeedResources(bundle);
            CustomDebug.LogError("Loaded " + watch.ElapsedMilliseconds);
        }
        watch.Stop();
        CustomDebug.LogError("Loaded " + (bundle is not null ? "True" : "False") + " " + watch.ElapsedMilliseconds);
        onFinish?.Invoke();
    }

    /// <summary>Opens the shipped bundle "bundle1" now and loads its resources without keeping them.</summary>
    public void LoadResources2()
    {
        var file = Path.Combine(ShippedBundlesFolder, ShippedBundleName);
        CustomDebug.LogError("Load from " + file);
        var watch = Stopwatch.StartNew();
        var bundle = File.Exists(file) ? Cache.OpenFile(file) : null;
        bundle?.LoadAllAssets<GameResource>();
        CustomDebug.LogError("Loaded " + (bundle is not null ? "True" : "False") + " " + watch.ElapsedMilliseconds);
    }

    /// <summary>Opens the <see cref="shippedBundleFiles"/> now and loads their resources without keeping them.</summary>
    public void LoadResources()
    {
        foreach (var name in shippedBundleFiles)
        {
            var file = Path.Combine(ShippedBundlesFolder, name);
            if (!File.Exists(file) || Cache.OpenFile(file) is not { } bundle) continue;
            foreach (var asset in bundle.AssetNames) CustomDebug.Log(asset);
            bundle.LoadAllAssets<GameResource>();
        }
    }

    /// <summary>Walks the kept resources (none).</summary>
    public void LoadResources3()
    {
        CustomDebug.LogError("LoadResources3");
        foreach (var resource in GetAllInstances<GameResource>(nameof(GameResource))) CustomDebug.Log(resource.guid);
    }

    /// <summary>
    /// Fetches the file list at <see cref="baseURL"/> into <paramref name="list"/> and reports
    /// (success, message): "ok", or what went wrong ("Network problem", the HTTP error, "status: "
    /// + status + " error: " + error, or an unreadable list), which is also logged.
    /// </summary>
    public IEnumerator FetchFileList(List<BundleRecord> list, Action<bool, string> report)
    {
        list.Clear();
        if (!Uri.TryCreate(baseURL, UriKind.Absolute, out var url) || !BundleSources.IsAccepted(url))
        {
            Fail(report, $"the file list address '{baseURL}' is refused: only https or this machine's loopback address is accepted");
            yield break;
        }
        var download = WebDownload.Start(Http, url, WebDownload.MaxDocumentBytes);
        while (!download.IsDone) yield return null;
        if (download.Result != WebResult.Success)
        {
            var network = download.Result != WebResult.ProtocolError;
            report(false, network ? "Network problem" : download.Error);
            Log.Error($"[Resources] {(network ? "Network problem " : string.Empty)}{download.Error} fetching the bundle file list {url}");
            yield break;
        }
        var text = download.Data is null ? "null" : Encoding.UTF8.GetString(download.Data);
        CustomDebug.Log(text);
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Fail(report, "the bundle file list is not a JSON object");
                yield break;
            }
            var status = root.TryGetProperty("status", out var s) ? TextOf(s) : "0";
            if (status != "0")
            {
                var error = root.TryGetProperty("error", out var e) ? TextOf(e) : string.Empty;
                Fail(report, "status: " + status + " error: " + error);
                yield break;
            }
            if (root.TryGetProperty("files", out var files) && files.ValueKind == JsonValueKind.Array)
            {
                foreach (var file in files.EnumerateArray())
                {
                    if (file.ValueKind != JsonValueKind.Object) continue;
                    var record = new BundleRecord
                    {
                        crc = uint.TryParse(Field(file, "crc"), NumberStyles.None, CultureInfo.InvariantCulture, out var crc) ? crc : 0,
                        hash = Field(file, "AssetFileHash").ToLowerInvariant(),
                        bundleURL = Field(file, "link"),
                        manifestURL = Field(file, "manifest"),
                    };
                    CustomDebug.Log(record.hash + " (" + Field(file, "AssetFileHash") + ") " + record.bundleURL + " " + record.manifestURL);
                    list.Add(record);
                }
            }
        }
        catch (JsonException e)
        {
            Fail(report, "the bundle file list cannot be read: " + e.Message);
            yield break;
        }
        report(true, "ok");
    }

    protected override void OnDestroy() => http?.Dispose();

    /// <summary>Downloads one bundle (or finds it in the cache), checks it against its record and unpacks it.</summary>
    private IEnumerator FetchBundle(BundleRecord record, string address, BundleOutcome outcome)
    {
        CustomDebug.Log("Downloading " + address);
        outcome.Failed = true;
        if (!BundleChecks.IsHash(record.hash))
        {
            Log.Error($"[Resources] The bundle {address} is refused: its record has no usable hash");
            yield break;
        }
        if (Cache.TryOpen(record.hash, address) is { } cached)
        {
            outcome.Succeed(cached);
            yield break;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var url) || !BundleSources.IsAccepted(url))
        {
            Log.Error($"[Resources] The bundle {address} is refused: only https or this machine's loopback address is accepted");
            yield break;
        }
        // Into the cache's folder, not memory: a bundle may be large, and a hostile server's answer larger.
        var download = WebDownload.StartToFile(Http, url, Cache.NewDownloadFile(record.hash));
        while (!download.IsDone) yield return null;
        Accept(download, record, address, outcome);
        download.DiscardFile();
    }

    private void Accept(WebDownload download, BundleRecord record, string address, BundleOutcome outcome)
    {
        if (download.Result != WebResult.Success)
        {
            Log.Error($"[Resources] The bundle {address} did not arrive: {download.Error}");
            return;
        }
        CustomDebug.Log("Downloaded " + address);
        try
        {
            if (BundleChecks.Mismatch(download.File!, record.hash, record.crc) is { } mismatch)
            {
                Log.Error($"[Resources] The bundle {address} is refused: {mismatch}");
                return;
            }
            outcome.Succeed(Cache.StoreFile(address, record.hash, download.File!));
            CustomDebug.Log("Bundle loaded True");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Resources] The bundle {address} cannot be unpacked: {e.Message}");
        }
    }

    private void FeedResources(AssetBundle? bundle)
    {
        if (bundle is null) return;
        var resources = bundle.LoadAllAssets<GameResource>();
        CustomDebug.Log("Loaded " + resources.Count);
        foreach (var resource in resources) AddResource(resource);
    }

    private static void Fail(Action<bool, string> report, string message)
    {
        Log.Error("[Resources] " + message);
        report(false, message);
    }

    private static string Field(JsonElement element, string name) => element.TryGetProperty(name, out var value) ? TextOf(value) : string.Empty;

    private static string TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? string.Empty,
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => string.Empty,
    };

    private sealed class BundleOutcome
    {
        public bool Failed { get; set; }

        public AssetBundle? Bundle { get; private set; }

        public void Succeed(AssetBundle bundle)
        {
            Bundle = bundle;
            Failed = false;
        }
    }
}
