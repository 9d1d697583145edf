using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Engine.Routines;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Core.Content;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Services.Ads;

/// <summary>
/// A small download manager for files fetched by address: callers queue an address with a
/// finished and a failed callback; one queued download starts per frame, a failed exchange is
/// tried again up to three times a second of real time apart, progress is reported, and the
/// result goes to exactly one of the callbacks. <see cref="DownloadToFile"/> keeps the result in
/// the data folder, replacing an earlier copy only once the new one has arrived whole.
/// <para>
/// Every download has a cap (<see cref="DefaultMaxBytes"/> unless the caller names one fit for
/// what it fetches): a longer answer, or one with no length that runs past it, is cut there and
/// fails without being tried again, as does a redirect away from the address's origin. Answers
/// are held in memory only up to their cap, so a hostile server cannot fill it.
/// </para>
/// Main thread only, but for the shared queue.
/// </summary>
public sealed class PellinDownloader : Component, IAdsDownloader
{
    /// <summary>How many times a failed exchange is tried again.</summary>
    public const int Retries = 3;

    /// <summary>The cap of a download whose caller names none: a few mebibytes, above any picture or document the ads fetch.</summary>
    public const long DefaultMaxBytes = 8L * 1024 * 1024;

    // Pending requests outlive a downloader: a new one picks them up.
    private static readonly ConcurrentQueue<DownloadParams> pending = new();
    private static readonly HttpClient http = GameHttp.CreateClient(TimeSpan.FromSeconds(60), keepCookies: true);
    private static int nextId;
    private static PellinDownloader? stored;

    private readonly HashSet<string> downloading = new(StringComparer.Ordinal);

    /// <summary>Real seconds between a failed exchange and the next try.</summary>
    public float retryWait = 1f;

    /// <summary>A request's progress, 0 to 1.</summary>
    public delegate float ProgressProvider();

    /// <summary>The stored downloader, else one in the scene, else a new object "Downloader" with one.</summary>
    public static PellinDownloader Instance
    {
        get
        {
            if (stored.IsAlive()) return stored!;
            var scene = Application.Current?.Scene ?? throw new InvalidOperationException("There is no running scene for the downloader.");
            stored = scene.FindFirst<PellinDownloader>() ?? scene.CreateObject("Downloader").AddComponent<PellinDownloader>();
            return stored;
        }
    }

    /// <summary>The ads' face of <see cref="Download(string, Action{DownloadResult}?, Action{DownloadResult}?, long)"/>: the bytes, or the error text.</summary>
    void IAdsDownloader.Download(string url, long maxBytes, Action<byte[]> onFinished, Action<string> onError) =>
        Download(url, result => onFinished(result.Bytes), result => onError(result.Error), maxBytes);

    /// <summary>
    /// Queues a download; null (and nothing queued, no callback ever) while the same address is
    /// being downloaded. Addresses queued but not started are not compared. At most
    /// <paramref name="maxBytes"/> bytes are taken.
    /// </summary>
    public ProgressProvider? Download(string url, Action<DownloadResult>? onDownloadFinished, Action<DownloadResult>? onDownloadError, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (FileIsDownloading(url)) return null;
        var request = new DownloadParams(Interlocked.Increment(ref nextId), url, onDownloadFinished, onDownloadError) { maxBytes = maxBytes };
        pending.Enqueue(request);
        return () => request.currentProgress;
    }

    /// <summary>
    /// Downloads to <paramref name="relativePath"/> in the data folder. The file is replaced only
    /// by a download that arrived whole; a failed one leaves an earlier copy as it was. A path that
    /// would leave the data folder is refused (logged, null).
    /// </summary>
    public ProgressProvider? DownloadToFile(string url, string relativePath, Action<string>? onSaved, Action<DownloadResult>? onDownloadError, long maxBytes = DefaultMaxBytes)
    {
        var folder = Application?.DataFolder ?? Application.Current?.DataFolder;
        if (folder is null || !TryResolveInFolder(folder, relativePath, out var target))
        {
            Log.Warning("[Downloader] \"" + relativePath + "\" is not a file path inside the data folder; the download of " + url + " is refused.");
            return null;
        }
        return Download(url, result => Save(result, folder, target, onSaved, onDownloadError), onDownloadError, maxBytes);
    }

    /// <summary>True while <paramref name="name"/> is being downloaded (from its start until its callback has run).</summary>
    public bool FileIsDownloading(string name) => downloading.Contains(name);

    /// <summary>
    /// Gives a request its progress, and logs it when it has moved a tenth or more past the last
    /// logged tenth (or gone below it).
    /// </summary>
    public static void ReportProgress(DownloadParams request, float progress)
    {
        ArgumentNullException.ThrowIfNull(request);
        request.currentProgress = progress;
        if (progress >= request.progress && progress < request.progress + 0.1f) return;
        Log.Info("[Downloader " + request.id.ToString(CultureInfo.InvariantCulture) + "] download progress " +
            (progress * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%");
        request.progress = MathF.Floor(progress * 10 + 1e-4f) / 10;
    }

    /// <summary>Whether <paramref name="relativePath"/> names a file inside <paramref name="folder"/>; its full path when so.</summary>
    public static bool TryResolveInFolder(string folder, string? relativePath, out string fullPath)
    {
        fullPath = string.Empty;
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath)) return false;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal) || full.Length == prefix.Length) return false;
        fullPath = full;
        return true;
    }

    protected override void Awake()
    {
        if (stored.IsAlive() && !ReferenceEquals(stored, this))
        {
            Scene?.Destroy(this);
            return;
        }
        stored = this;
    }

    protected override void Update()
    {
        if (!pending.TryDequeue(out var request)) return;
        downloading.Add(request.url);
        StartRoutine(Run(request));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(stored, this)) stored = null;
    }

    private IEnumerator Run(DownloadParams request)
    {
        var url = request.url.Trim();
        PellinLogger.Log("[Downloader.Run] " + url);
        WebDownload? exchange = null;
        var error = string.Empty;
        for (var attempt = 0; ; attempt++)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                error = "not an http(s) address";
                break;
            }
            exchange = WebDownload.Start(http, uri, request.maxBytes);
            var seen = 0f;
            while (!exchange.IsDone)
            {
                var p = exchange.Progress;
                if (p > seen + 0.01f || p < seen)
                {
                    seen = p;
                    ReportProgress(request, p);
                }
                yield return null;
            }
            error = exchange.Result == WebResult.Success ? string.Empty : exchange.Error;
            if (error.Length == 0) ReportProgress(request, 1f);
            if (error.Length == 0 || attempt >= Retries || exchange.Refused) break;
            PellinLogger.Log("[Downloader.Run] retry " + (attempt + 1).ToString(CultureInfo.InvariantCulture) + ": " + error);
            exchange = null;
            yield return new WaitRealSeconds(retryWait);
        }
        var result = new DownloadResult(request.url, error, error.Length == 0 ? exchange?.Data : null);
        try
        {
            if (result.Succeeded) request.onFinished?.Invoke(result);
            else
            {
                Log.Warning("[Downloader] " + url + " could not be downloaded (" + error + ").");
                request.onError?.Invoke(result);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Downloader] The callback of " + url);
        }
        finally
        {
            downloading.Remove(request.url);
        }
    }

    private static void Save(DownloadResult result, string folder, string target, Action<string>? onSaved, Action<DownloadResult>? onError)
    {
        try
        {
            // Replaces the old copy in one step: a crash leaves the old file or the new one.
            DataFiles.Replace(folder, target, result.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Downloader] " + result.Url + " could not be saved as \"" + target + "\" (" + e.Message + "); an earlier copy is kept.");
            onError?.Invoke(new DownloadResult(result.Url, e.Message, null));
            return;
        }
        onSaved?.Invoke(target);
    }

    /// <summary>One queued download.</summary>
    public sealed class DownloadParams
    {
        internal DownloadParams(int id, string url, Action<DownloadResult>? onFinished, Action<DownloadResult>? onError)
        {
            this.id = id;
            this.url = url;
            this.onFinished = onFinished;
            this.onError = onError;
        }

        public readonly int id;

        public readonly string url;

        /// <summary>0 to 1.</summary>
        public float currentProgress;

        /// <summary>The last logged tenth.</summary>
        public float progress;

        /// <summary>The most bytes taken.</summary>
        public long maxBytes = DefaultMaxBytes;

        internal readonly Action<DownloadResult>? onFinished;

        internal readonly Action<DownloadResult>? onError;
    }
}
