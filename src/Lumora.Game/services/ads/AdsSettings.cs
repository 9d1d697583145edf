using System.Globalization;
using System.Text;
using System.Xml;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Engine.Storage;
using Lumora.Game.Services.Backend;

namespace Lumora.Game.Services.Ads;

/// <summary>
/// The ad settings: two per-level switch lists (interstitials, top banner) and a table of named
/// texts, read from a small XML document whose <c>META</c> elements hold one entry per child
/// (a later duplicate replaces an earlier one). At creation the cached document of the data folder
/// ("Files/AdsSettings.xml") is applied, and with <see cref="adsSettingsURL"/> set a fresh copy is
/// fetched through the download manager and cached there. An address that starts with "/" is on
/// the back end's server of the configured environment (<see cref="PluginsConfig"/>).
/// <para>
/// A document is read with DTD processing and external entities off; one that carries a DTD, is
/// not well-formed XML, or holds a link that is neither https nor a store link is refused with a
/// log line, and the settings applied before (and the cached file) stay. A good download replaces
/// the cache through a temporary file and a rename, so a crash leaves the old or the new copy.
/// </para>
/// </summary>
public sealed class AdsSettings : Component
{
    /// <summary>The cached document, under the data folder.</summary>
    public static readonly string CachedFile = Path.Combine("Files", "AdsSettings.xml");

    /// <summary>The largest document taken in, cached or fetched: a real one is a few kilobytes.</summary>
    public const int MaxDocumentBytes = 256 * 1024;

    /// <summary>Interstitials allowed on the level with that index.</summary>
    public List<bool> showAds = new();

    /// <summary>The top banner allowed on the level with that index.</summary>
    public List<bool> showTopBanner = new();

    /// <summary>The master switch of <see cref="ShouldShowInterstitial"/>.</summary>
    public bool showAdsOnLoad = true;

    /// <summary>The address prefix of the remote document; empty: only the cache is read.</summary>
    public string adsSettingsURL = string.Empty;

    /// <summary>The image version of the cached document before the last download; -1 for none.</summary>
    public int imageVer = -1;

    private readonly Dictionary<string, string> settings = new(StringComparer.Ordinal);

    /// <summary>The named settings last applied.</summary>
    public IReadOnlyDictionary<string, string> Settings => settings;

    /// <summary>True once settings have been applied.</summary>
    public bool ready { get; private set; }

    /// <summary>The download manager of the remote document; none: the game's (<see cref="PellinDownloader.Instance"/>).</summary>
    public IAdsDownloader? Downloader { get; set; }

    /// <summary>The game's package identifier, which the ad servers are asked with.</summary>
    public const string DefaultPackageId = "com.lumora.game";

    /// <summary>The package identifier appended to the remote addresses.</summary>
    public string packageId = DefaultPackageId;

    private string DataFolder => Application?.DataFolder ?? Path.GetTempPath();

    private IStoredSettings? Prefs => Application?.Settings;

    protected override void Awake()
    {
        ready = false;
        LoadLocalSettings();
        if (!string.IsNullOrEmpty(adsSettingsURL)) LoadRemoteSettings();
    }

    /// <summary>The text under <paramref name="key"/> as a <typeparamref name="T"/> (bool: an integer 1; int; float; text), or <paramref name="defaultVal"/>.</summary>
    public T GetValue<T>(string key, T defaultVal)
    {
        if (!settings.TryGetValue(key, out var text)) return defaultVal;
        object? value = null;
        if (typeof(T) == typeof(string)) value = text;
        else if (typeof(T) == typeof(bool) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var b)) value = b == 1;
        else if (typeof(T) == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) value = i;
        else if (typeof(T) == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) value = f;
        return value is T t ? t : defaultVal;
    }

    public bool ShouldShowInterstitial(int level) => showAdsOnLoad && (level < 0 || level >= showAds.Count || showAds[level]);

    public bool ShouldShowTopBanner(int level) => level < 0 || level >= showTopBanner.Count || showTopBanner[level];

    /// <summary>Writes both lists to the stored settings ("Ads.showAds" + index, "Ads.showTopBanner" + index; 1 or 0).</summary>
    public void StorePrefs()
    {
        if (Prefs is not { } prefs) return;
        for (var i = 0; i < showAds.Count; i++) prefs.SetInt("Ads.showAds" + Index(i), showAds[i] ? 1 : 0);
        for (var i = 0; i < showTopBanner.Count; i++) prefs.SetInt("Ads.showTopBanner" + Index(i), showTopBanner[i] ? 1 : 0);
    }

    /// <summary>Reads the stored switches back into the existing entries (1 when absent).</summary>
    public void RestorePrefs()
    {
        if (Prefs is not { } prefs) return;
        for (var i = 0; i < showAds.Count; i++) showAds[i] = prefs.GetInt("Ads.showAds" + Index(i), 1) == 1;
        for (var i = 0; i < showTopBanner.Count; i++) showTopBanner[i] = prefs.GetInt("Ads.showTopBanner" + Index(i), 1) == 1;
    }

    /// <summary>
    /// Applies a settings document (the empty text applies none). False, with a log line and
    /// nothing changed, when the document is refused.
    /// </summary>
    public bool ApplySettings(string? settingsStr)
    {
        if (!TryParseMeta(settingsStr ?? string.Empty, out var document)) return false;
        settings.Clear();
        if (document.TryGetValue("IMAGEVER", out var version))
        {
            var v = int.TryParse(version, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            settings["UPDATEIMAGE"] = imageVer < v ? "1" : "0";
        }
        ApplyList(document, "SHOWADS", showAds);
        ApplyList(document, "SHOWTOPBANNER", showTopBanner);
        foreach (var pair in document) settings[pair.Key] = pair.Value;
        StorePrefs();
        Prefs?.SetInt("AdsControllerFirstLaunch", 0);
        ready = true;
        if (AdsController.debugLogs)
        {
            var lines = new StringBuilder("AdsSettings (").Append(settings.Count.ToString(CultureInfo.InvariantCulture)).Append(") :");
            foreach (var pair in settings) lines.Append('\n').Append(pair.Key).Append(' ').Append(pair.Value);
            Log.Info("[Ads] " + lines);
        }
        return true;
    }

    /// <summary>Applies the cached document of the data folder, or the empty text when there is none or it is refused.</summary>
    public void LoadLocalSettings()
    {
        var text = ReadCached(Path.Combine(DataFolder, CachedFile), warn: true);
        if (!ApplySettings(text)) ApplySettings(string.Empty);
    }

    /// <summary>Fetches the remote document; a failure, or a refused document, falls back to the cache.</summary>
    public void LoadRemoteSettings()
    {
        if (ResolveAddress(adsSettingsURL) is not { } prefix || (Downloader ?? TheDownloadManager()) is not { } downloader)
        {
            LoadLocalSettings();
            return;
        }
        var url = prefix + packageId + "&market=android";
        downloader.Download(url, MaxDocumentBytes, OnDownloaded, error =>
        {
            Log.Warning("[Ads] The ad settings could not be fetched (" + error + "); the cached ones are used.");
            LoadLocalSettings();
        });
    }

    /// <summary>
    /// The address of <paramref name="prefix"/>: as it is, or, starting with "/", on the server of
    /// the configured environment; none (logged) when that environment has no server.
    /// </summary>
    public static string? ResolveAddress(string prefix)
    {
        if (!prefix.StartsWith('/')) return prefix;
        var server = PluginsConfig.Get()?.Server;
        if (server?.GetServer(server.GetEnvironment()) is { } address) return address.TrimEnd('/') + prefix;
        Log.Warning("[Ads] The configured environment has no server for " + prefix + "; the cached copy is used.");
        return null;
    }

    /// <summary>The game's download manager; none (logged) outside a running scene.</summary>
    internal static IAdsDownloader? TheDownloadManager()
    {
        try
        {
            return PellinDownloader.Instance;
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("[Ads] No download manager: " + e.Message);
            return null;
        }
    }

    private void OnDownloaded(byte[] bytes)
    {
        if (bytes.Length > MaxDocumentBytes)
        {
            Log.Warning("[Ads] The fetched ad settings are " + bytes.Length.ToString(CultureInfo.InvariantCulture) +
                " bytes, more than ad settings ever hold, and are refused; the cached ones stay.");
            return;
        }
        var text = DecodeUtf8(bytes);
        if (text is null || !TryParseMeta(text, out _))
        {
            if (text is null) Log.Warning("[Ads] The fetched ad settings are not UTF-8 text; the cached ones stay.");
            return;
        }
        var path = Path.Combine(DataFolder, CachedFile);
        if (File.Exists(path) && TryParseMeta(ReadCached(path, warn: false), out var cached))
        {
            if (!cached.TryGetValue("IMAGEVER", out var v)) Log.Info("[Ads] The cached ad settings hold no image version.");
            imageVer = v is not null && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }
        try
        {
            DataFiles.Replace(DataFolder, path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Ads] The fetched ad settings could not be cached (" + e.Message + ").");
        }
        ApplySettings(text);
    }

    /// <summary>
    /// Reads the entries of every <c>META</c> element: true with them for a good document (the
    /// empty text is a good document with none); false with a log line for one that is refused.
    /// </summary>
    internal static bool TryParseMeta(string data, out Dictionary<string, string> entries)
    {
        entries = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(data))
        {
            Log.Info("[ParseMeta] XML empty");
            return true;
        }
        var readerSettings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(data), readerSettings);
            document.Load(reader);
        }
        catch (XmlException e)
        {
            Log.Warning("[Ads] The ad settings document was refused: " + e.Message);
            entries.Clear();
            return false;
        }
        foreach (XmlNode meta in document.GetElementsByTagName("META"))
        {
            foreach (XmlNode child in meta.ChildNodes)
            {
                if (child.NodeType != XmlNodeType.Element || string.IsNullOrEmpty(child.InnerText)) continue;
                var value = child.InnerText.Trim();
                if (IsUnsafeLink(value))
                {
                    Log.Warning("[Ads] The ad settings document was refused: " + child.LocalName + " holds a link that is neither https nor a store link.");
                    entries.Clear();
                    return false;
                }
                entries[child.LocalName] = value;
            }
        }
        return true;
    }

    /// <summary>True for a link that the game must not open: any scheme but https and the store's.</summary>
    internal static bool IsUnsafeLink(string value)
    {
        var scheme = value.IndexOf(':', StringComparison.Ordinal);
        if (scheme <= 0) return false;
        var name = value[..scheme];
        var looksLikeLink = value.Contains("://", StringComparison.Ordinal)
            || name.Equals("http", StringComparison.OrdinalIgnoreCase)
            || name.Equals("file", StringComparison.OrdinalIgnoreCase)
            || name.Equals("javascript", StringComparison.OrdinalIgnoreCase);
        return looksLikeLink && !IsOpenableLink(value);
    }

    /// <summary>The links the game opens: https addresses and store links ("market://").</summary>
    public static bool IsOpenableLink(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri)
        && (uri.Scheme.Equals(Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase) || uri.Scheme.Equals("market", StringComparison.OrdinalIgnoreCase))
        && !string.IsNullOrEmpty(uri.Host);

    private void ApplyList(Dictionary<string, string> document, string key, List<bool> list)
    {
        if (!document.Remove(key, out var text)) return;
        var parts = text.Trim().Replace(" ", string.Empty, StringComparison.Ordinal).Split(',');
        for (var i = 0; i < parts.Length; i++)
        {
            var on = int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n == 1;
            if (i < list.Count) list[i] = on;
            else list.Add(on);
            settings[key + Index(i)] = parts[i];
        }
    }

    private static string? DecodeUtf8(byte[] bytes)
    {
        try
        {
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    /// <summary>The cached document's text; the empty text when there is none, or (logged when <paramref name="warn"/>) when it is unreadable or too large.</summary>
    private static string ReadCached(string path, bool warn)
    {
        try
        {
            if (!File.Exists(path)) return string.Empty;
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > MaxDocumentBytes)
            {
                if (warn) Log.Warning("[Ads] The cached ad settings " + path + " are " + file.Length.ToString(CultureInfo.InvariantCulture) +
                    " bytes, more than ad settings ever hold, and are refused; the defaults are used.");
                return string.Empty;
            }
            using var reader = new StreamReader(file);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (warn) Log.Warning("[Ads] The cached ad settings " + path + " could not be read (" + e.Message + "); the defaults are used.");
            return string.Empty;
        }
    }

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);
}
