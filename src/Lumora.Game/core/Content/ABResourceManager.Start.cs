/*
 * Runs the provider's start as nested routines: fetch the bundle catalogue, then bring in its
 * bundles one after another and record each under its folder key. StartSequence drives it;
 * FetchCatalog fills the shared bundles list from the network or the stored copy and answers
 * through a FetchReport, and FetchBundle serves each entry from the cache or by a checked
 * download. The results land in loadedBundles, where the load methods look them up. Downloads are
 * polled once per frame, and progress and progressProvider carry their state to the Progress
 * property. Inited turns true at the end of either outcome, so it does not tell whether any bundle
 * was loaded.
 */
using System.Collections;
using System.Text;
using System.Text.Json;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Core.Content;

public sealed partial class ABResourceManager
{
    private IEnumerator StartSequence()
    {
        var folders = cache.CacheFolders();
        CustomDebug.Log("Cache " + folders.Count + " " + folders.Count);
        foreach (var folder in folders) CustomDebug.Log(folder);

        // An iterator cannot have out or ref parameters, so the nested routine hands back its
        // outcome through this object.
        var report = new FetchReport();
        yield return FetchCatalog(bundles, report);
        progress = 0.1f;
        // Replaces the provider that FetchCatalog may have tied to its own download; from here
        // Progress follows the field that the bundle steps update.
        progressProvider = () => progress;
        if (!report.Success)
        {
            CustomDebug.Log(report.Message);
            Log.Error($"[Bundles] No usable bundle catalogue ({report.Message}): the provider starts without bundles, and every load answers nothing");
            Inited = true;
            yield break;
        }
        // One bundle at a time keeps each folder's list in catalogue order, which decides the
        // bundle that answers when several hold an asset of the same name.
        for (var i = 0; i < bundles.Count; i++)
        {
            yield return FetchBundle(i);
            // Sets the share even when the bundle was cached or skipped: after the second of four,
            // 0.1 + 0.9 * 2 / 4 = 0.55.
            progress = 0.1f + 0.9f * (i + 1) / bundles.Count;
        }
        // Needed for a catalogue with an empty bundle list, where the loop never runs and progress
        // would stay at 0.1.
        progress = 1;
        Inited = true;
    }

    /// <summary>Fills <paramref name="list"/> from the network catalogue, or else from the stored copy.</summary>
    private IEnumerator FetchCatalog(List<BundleInfo> list, FetchReport report)
    {
        list.Clear();
        var address = baseURL + CatalogFileName;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var url) || !BundleSources.IsAccepted(url))
        {
            Log.Warning($"[Bundles] The catalogue address '{address}' is refused: catalogues come only over https or from this machine's loopback address");
            LoadStoredCatalog(list, report);
            yield break;
        }
        CustomDebug.LogError("Request catalog " + url);
        var download = WebDownload.Start(http, url, WebDownload.MaxDocumentBytes);
        progressProvider = () => 0.1f * download.Progress;
        while (!download.IsDone) yield return null;

        if (download.Result != WebResult.Success)
        {
            var kind = download.Result == WebResult.ProtocolError ? "Protocol problem " : "Network problem ";
            CustomDebug.Log(kind + download.Error);
            Log.Warning($"[Bundles] {kind}fetching {url}: {download.Error}; trying the stored catalogue");
            LoadStoredCatalog(list, report);
            yield break;
        }
        // An answer without data becomes an empty object, which parses but has no bundles and so
        // ends at the stored copy below.
        var text = CatalogText(download.Data is null ? "{}" : Encoding.UTF8.GetString(download.Data));
        CustomDebug.Log(text.Length + " " + (download.Data?.Length ?? 0) + " " + text);
        if (!TryParse(text, url.AbsoluteUri, out var catalog))
        {
            LoadStoredCatalog(list, report);
            yield break;
        }
        // Null covers both a missing list and the JSON literal null. An empty list passes: it
        // counts as success with zero bundles and replaces the stored copy.
        if (catalog?.bundles is null)
        {
            // A catalogue that names no bundles is as good as none; the copy of an earlier run may still serve.
            Log.Warning($"[Bundles] The catalogue from {url} names no bundles; trying the stored catalogue");
            LoadStoredCatalog(list, report);
            yield break;
        }
        Take(catalog.bundles, list);
        // Stored only after the text has parsed and named a bundle list, so an unusable answer
        // leaves the earlier copy in place.
        StoreCatalog(text);
        CustomDebug.LogError("Catalog contains " + list.Count + " (" + catalog.bundles.Count + ") files");
        foreach (var info in list) Log.Info("[Bundles] " + info.path);
        report.Succeed();
    }

    /// <summary>
    /// Runs without yielding and settles the report on each path. It appends to the list, which
    /// FetchCatalog has cleared and not yet filled whenever it calls this.
    /// </summary>
    private void LoadStoredCatalog(List<BundleInfo> list, FetchReport report)
    {
        var path = StoredCatalogPath;
        CustomDebug.LogError("Try load from " + path);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                report.Fail("catalog is empty");
                return;
            }
            text = CatalogText(File.ReadAllText(path, Encoding.UTF8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Bundles] The stored catalogue {path} cannot be read: {e.Message}");
            report.Fail("catalog is empty");
            return;
        }
        if (!TryParse(text, path, out var catalog) || catalog?.bundles is null)
        {
            report.Fail("catalog is empty");
            return;
        }
        Take(catalog.bundles, list);
        Log.Info($"[Bundles] Local catalog contains {list.Count} ({catalog.bundles.Count}) files");
        foreach (var info in list) Log.Info("[Bundles] " + info.path);
        report.Succeed();
    }

    /// <summary>Downloads (or finds in the cache) one bundle of the catalogue and records it under its folder.</summary>
    private IEnumerator FetchBundle(int index)
    {
        var info = bundles[index];
        var key = FolderKey(info.path);
        var url = Uri.TryCreate(baseURL, UriKind.Absolute, out var baseUrl) ? BundleSources.Relative(baseUrl, info.bundleURL) : null;
        var shown = url?.AbsoluteUri ?? baseURL + info.bundleURL;
        // The hash is the cache key as well as the check value, so it must be usable before the
        // cache is asked.
        if (!BundleChecks.IsHash(info.hash))
        {
            Log.Error($"[Bundles] Can't download {shown}: its catalogue entry has no usable hash ('{info.hash}')");
            yield break;
        }
        // A cached bundle passed its checks when it was stored; it serves without the network.
        if (cache.TryOpen(info.hash!, shown) is { } cached)
        {
            info.downloadProgress = 1;
            Record(key, cached);
            yield break;
        }
        // Only a bundle that has to be fetched needs a usable address; url is already null here
        // when the base address does not parse.
        if (url is null || !BundleSources.IsAccepted(url))
        {
            Log.Error($"[Bundles] Can't download {shown}: a bundle's address must lie under the base address, over https or from this machine's loopback address");
            yield break;
        }
        // Leaves only by yield break: on success, after attempt MaxAttempts, or at once when the
        // download reports itself refused. Each attempt gets a new download file.
        for (var attempt = 1; ; attempt++)
        {
            // Into the cache's folder, not memory: a bundle may be large, and a hostile server's answer larger.
            var download = WebDownload.StartToFile(http, url, cache.NewDownloadFile(info.hash!));
            CustomDebug.Log("Donwloading " + download.ContentLength + " " + shown);
            while (!download.IsDone)
            {
                info.downloadProgress = download.Progress;
                // Counts the running download as a fraction of one bundle: index 2 of 4, half
                // done, gives 0.1 + 0.9 * 2.5 / 4 = 0.6625.
                progress = 0.1f + 0.9f * (index + download.Progress) / bundles.Count;
                yield return null;
            }
            info.downloadProgress = download.Progress;
            // Accept reads the downloaded file, so the file may be discarded only after it
            // returns, whatever the outcome.
            var problem = Accept(download, info, shown, out var bundle);
            download.DiscardFile();
            if (problem is null)
            {
                CustomDebug.Log("Bundle loaded " + (bundle is not null ? "True" : "False"));
                Record(key, bundle);
                yield break;
            }
            Log.Warning($"[Bundles] {shown} is refused (attempt {attempt} of {MaxAttempts}): {problem}");
            if (attempt >= MaxAttempts || download.Refused)
            {
                CustomDebug.LogError("Can't download " + shown);
                Log.Error("[Bundles] Can't download " + shown);
                yield break;
            }
        }
    }

    /// <summary>Checks a finished download against its catalogue entry and unpacks it; the problem, or null with the bundle.</summary>
    private string? Accept(WebDownload download, BundleInfo info, string shown, out AssetBundle? bundle)
    {
        bundle = null;
        if (download.Result != WebResult.Success)
        {
            CustomDebug.Log(download.Error);
            return download.Error;
        }
        CustomDebug.Log("Downloaded " + shown);
        try
        {
            // The comparison comes before StoreFile, so a file that does not match its entry is
            // neither unpacked nor put in the cache.
            if (BundleChecks.Mismatch(download.File!, info.hash!, info.crc) is { } mismatch) return mismatch;
            bundle = cache.StoreFile(shown, info.hash!, download.File!);
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Reached from the comparison or the unpacking; bundle is still null, and the returned
            // text makes FetchBundle try again.
            return "it cannot be unpacked: " + e.Message;
        }
    }

    /// <summary>
    /// The key must be in FolderKey form, because the load methods look folders up that way.
    /// Bundles sharing a folder are appended to one list.
    /// </summary>
    private void Record(string key, AssetBundle? bundle)
    {
        if (!loadedBundles.TryGetValue(key, out var list)) loadedBundles[key] = list = new List<AssetBundle?>();
        list.Add(bundle);
    }

    /// <summary>Keeps the text from its first '{' on: a byte-order mark or other bytes before it are dropped.</summary>
    private static string CatalogText(string text)
    {
        // With one byte-order mark in front, start is 1 and one character is cut. At 0 or -1 the
        // text stays as it is, and the parser judges it.
        var start = text.IndexOf('{');
        return start > 0 ? text[start..] : text;
    }

    /// <summary>
    /// True means only that the text was valid: the literal null gives true with a null catalogue,
    /// so callers test bundles as well.
    /// </summary>
    private static bool TryParse(string text, string source, out ABCatalog? catalog)
    {
        try
        {
            catalog = ABCatalog.Parse(text);
            return true;
        }
        catch (JsonException e)
        {
            Log.Error($"[Bundles] The catalogue from {source} cannot be read: {e.Message}");
            catalog = null;
            return false;
        }
    }

    /// <summary>
    /// Drops null entries, so list can be shorter than entries, and rewrites each path as its
    /// folder key: "/Menus/" becomes "menus".
    /// </summary>
    private static void Take(List<BundleInfo?> entries, List<BundleInfo> list)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not { } info)
            {
                Log.Warning($"[Bundles] Entry {i} of the catalogue is empty and is skipped");
                continue;
            }
            info.path = FolderKey(info.path);
            list.Add(info);
        }
    }

    /// <summary>Replaces the stored copy whole: a crash while writing leaves the old copy or the new one.</summary>
    private void StoreCatalog(string text)
    {
        var path = StoredCatalogPath;
        try
        {
            DataFiles.Replace(dataFolder, path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Bundles] The catalogue could not be stored at {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Starts out as not successful, so a fetch counts as failed until Succeed is called.
    /// </summary>
    private sealed class FetchReport
    {
        public bool Success { get; private set; }

        public string Message { get; private set; } = string.Empty;

        public void Succeed()
        {
            Success = true;
            Message = "ok";
        }

        public void Fail(string message)
        {
            Success = false;
            Message = message;
        }
    }
}
