/*
 * Tests how AdsSettings reads, refuses, caches and converts its XML document, without a network.
 * Documents go straight into ApplySettings, lie ready in the cache file, or come from a
 * ScriptedDownloader. That downloader answers before its call returns, so a test can check the
 * outcome as soon as the Settings helper hands back the component. A good download replaces the
 * cache, a failed or refused one falls back to it, and a refused cache leaves the defaults.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Game.Services.Ads;

namespace Lumora.Game.Tests.Services.Ads;

public class AdsSettingsTests
{
    /// <summary>
    /// The entries go in as they are, without escaping, so that tests can pass nested or unwelcome
    /// content.
    /// </summary>
    private static string Doc(string entries) => "<?xml version=\"1.0\"?><SETTINGS><META>" + entries + "</META></SETTINGS>";

    /// <summary>
    /// Builds the component on an inactive object, because loading begins on activation and needs
    /// the downloader and address by then. With a scripted downloader the load is over when this
    /// returns.
    /// </summary>
    private static AdsSettings Settings(HeadlessHost host, IAdsDownloader? downloader = null, string url = "")
    {
        var holder = host.Scene.CreateObject("AdsSettings");
        holder.SetActive(false);
        var settings = holder.AddComponent<AdsSettings>();
        settings.Downloader = downloader;
        settings.adsSettingsURL = url;
        holder.SetActive(true);
        return settings;
    }

    private static string CachePath(HeadlessHost host) => Path.Combine(host.App.DataFolder, AdsSettings.CachedFile);

    [Fact]
    public void ASwitchListLongerThanTheEditorsIsExtendedAndEachItemIsKeptAsText()
    {
        using var host = new HeadlessHost();
        var settings = Settings(host);
        // Two switches are set here and the document brings four, so the list has to grow. Spaces
        // are trimmed and only 1 counts as true: 1, 0, x, 1 give true, false, false, true, while
        // the raw texts are kept under SHOWADS0 to SHOWADS3.
        settings.showAds = new List<bool> { false, true };

        Assert.True(settings.ApplySettings(Doc("<SHOWADS>1, 0,x,1</SHOWADS>")));

        Assert.Equal(new[] { true, false, false, true }, settings.showAds);
        Assert.Equal(new[] { "1", "0", "x", "1" }, Enumerable.Range(0, 4).Select(i => settings.Settings["SHOWADS" + i]));
        Assert.False(settings.Settings.ContainsKey("SHOWADS"));
        // The fallback of -1 tells a stored 0 from a missing entry, so the unreadable x was in
        // fact saved as off.
        Assert.Equal(0, host.App.Settings.GetInt("Ads.showAds2", -1));
        Assert.Equal(1, host.App.Settings.GetInt("Ads.showAds3", -1));
        Assert.Equal(0, host.App.Settings.GetInt("AdsControllerFirstLaunch", -1));
    }

    /// <summary>
    /// Only a version above the held one asks for the image: 4 to 5 gives 1, 5 to 5 gives 0, and a
    /// held -1 makes even version 0 count as newer.
    /// </summary>
    [Theory]
    [InlineData(4, 5, "1")]
    [InlineData(5, 5, "0")]
    [InlineData(-1, 0, "1")]
    public void ANewerImageVersionAsksForTheImageToBeFetchedAgain(int cached, int version, string update)
    {
        using var host = new HeadlessHost();
        var settings = Settings(host);
        settings.imageVer = cached;
        settings.ApplySettings(Doc("<IMAGEVER>" + version + "</IMAGEVER>"));
        Assert.Equal(update, settings.Settings["UPDATEIMAGE"]);
        // The fallback of -7 matches no row, so it cannot pass for a value that was read.
        Assert.Equal(version, settings.GetValue("IMAGEVER", -7));
    }

    [Fact]
    public void ALaterDuplicateEntryWinsAndValuesConvertOrFallBack()
    {
        using var host = new HeadlessHost();
        var settings = Settings(host);
        // GAMEURL appears twice and the second one is kept. Values are stored as text and
        // converted to the type of the fallback: 12.5 reads as a float and 1 as true, but a link
        // is no number, so asking for an int returns the fallback 3.
        settings.ApplySettings(Doc("<GAMEURL>https://one.example/a</GAMEURL><OwnAdsCHANCE>12.5</OwnAdsCHANCE><GAMEURL>market://details?id=two</GAMEURL><FLAG>1</FLAG>"));

        Assert.Equal("market://details?id=two", settings.GetValue("GAMEURL", ""));
        Assert.Equal(12.5f, settings.GetValue("OwnAdsCHANCE", 0f));
        Assert.True(settings.GetValue("FLAG", false));
        Assert.Equal(3, settings.GetValue("GAMEURL", 3));
        Assert.Equal("none", settings.GetValue("MISSING", "none"));
    }

    /// <summary>
    /// The level is a zero-based index: level 1 meets the false entry and is refused. Level 7 lies
    /// past the five entries and counts as switched on, so there showAdsOnLoad alone decides.
    /// </summary>
    [Theory]
    [InlineData(7, true, true)]
    [InlineData(7, false, false)]
    [InlineData(1, true, false)]
    public void InterstitialsFollowTheirLevelsSwitchAndAreAllowedPastTheList(int level, bool onLoad, bool expected)
    {
        using var host = new HeadlessHost();
        var settings = Settings(host);
        settings.showAds = new List<bool> { true, false, true, true, true };
        settings.showAdsOnLoad = onLoad;
        Assert.Equal(expected, settings.ShouldShowInterstitial(level));
    }

    /// <summary>
    /// Each document has to be refused for a different reason: an internal entity, an external
    /// entity, a link over plain http, a script link, a text cut off midway, and sheer size. In the
    /// last one the padding alone fills the cap, so the tags around it carry it over.
    /// </summary>
    public static TheoryData<string> GarbledDocuments => new()
    {
        "<?xml version=\"1.0\"?><!DOCTYPE SETTINGS [<!ENTITY big \"lots\">]><SETTINGS><META><GAMEURL>&big;</GAMEURL></META></SETTINGS>",
        "<?xml version=\"1.0\"?><!DOCTYPE SETTINGS [<!ENTITY ext SYSTEM \"file:///etc/passwd\">]><SETTINGS><META><GAMEURL>&ext;</GAMEURL></META></SETTINGS>",
        Doc("<GAMEURL>http://plain.example/game</GAMEURL>"),
        Doc("<GAMEURL>javascript:alert(1)</GAMEURL>"),
        "<SETTINGS><META><GAMEURL>https://cut.example",
        // Well-formed, but far larger than settings ever are: its size alone refuses it.
        Doc("<GAMEURL>https://big.example/</GAMEURL><PAD>" + new string('x', AdsSettings.MaxDocumentBytes) + "</PAD>"),
    };

    [Theory]
    [MemberData(nameof(GarbledDocuments))]
    public void AGarbledDownloadIsRefusedWithALogLineAndTheCachedSettingsStay(string garbled)
    {
        using var host = new HeadlessHost();
        var good = Doc("<GAMEURL>https://good.example/game</GAMEURL><IMAGEVER>3</IMAGEVER>");
        // A good document is cached before the component starts, so the test can tell a kept cache
        // from one that was overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath(host))!);
        File.WriteAllText(CachePath(host), good);
        var downloader = new ScriptedDownloader(garbled);
        using var log = new LogCapture();

        var settings = Settings(host, downloader, "https://ads.example/settings?id=");

        // The package and market are appended to the configured address, and a refused document is
        // not asked for a second time.
        Assert.Equal("https://ads.example/settings?id=com.lumora.game&market=android", downloader.Urls.Single());
        Assert.Contains(log.Messages(LogLevel.Warning), l => l.Contains("refused", StringComparison.Ordinal));
        Assert.Equal("https://good.example/game", settings.GetValue("GAMEURL", ""));
        Assert.Equal(good, File.ReadAllText(CachePath(host)));
        // No temporary file may be left beside the cache after a refusal.
        Assert.False(File.Exists(CachePath(host) + ".tmp"));
    }

    [Fact]
    public void AGoodDownloadReplacesTheCacheAndIsApplied()
    {
        using var host = new HeadlessHost();
        var fresh = Doc("<GAMEURL>https://new.example/game</GAMEURL><IMAGEVER>2</IMAGEVER>");
        var settings = Settings(host, new ScriptedDownloader(fresh), "https://ads.example/s?id=");

        Assert.Equal(fresh, File.ReadAllText(CachePath(host)));
        Assert.Equal("https://new.example/game", settings.GetValue("GAMEURL", ""));
        // Version 2 is above what a new component holds, so the image is asked for as well.
        Assert.Equal("1", settings.Settings["UPDATEIMAGE"]);
        Assert.True(settings.ready);
    }

    [Fact]
    public void AFailedDownloadFallsBackToTheCache()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath(host))!);
        File.WriteAllText(CachePath(host), Doc("<GAMEURL>https://cached.example/</GAMEURL>"));
        // A null reply makes the downloader report an error, and the value can then only come from
        // the cached file.
        var settings = Settings(host, new ScriptedDownloader(null), "https://ads.example/s?id=");
        Assert.Equal("https://cached.example/", settings.GetValue("GAMEURL", ""));
    }

    [Fact]
    public void ACachedDocumentLargerThanAnySettingsIsRefusedUnreadAndTheDefaultsApply()
    {
        using var host = new HeadlessHost();
        Directory.CreateDirectory(Path.GetDirectoryName(CachePath(host))!);
        // The size cap holds for the cache file as well as for downloads; the padding alone
        // reaches it.
        File.WriteAllText(CachePath(host), Doc("<GAMEURL>https://big.example/</GAMEURL><PAD>" + new string('x', AdsSettings.MaxDocumentBytes) + "</PAD>"));
        using var log = new LogCapture();

        var settings = Settings(host);

        Assert.Equal("none", settings.GetValue("GAMEURL", "none"));
        // Refusing the document still ends the load, so code that waits for ready is not left
        // hanging.
        Assert.True(settings.ready);
        Assert.Single(log.Messages(LogLevel.Warning), l => l.Contains("refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the https and market schemes pass; plain http, file and script links are turned down,
    /// and so is text that is no link, without an exception.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/game", true)]
    [InlineData("market://details?id=com.other", true)]
    [InlineData("http://store.example/game", false)]
    [InlineData("file:///home/player/.bashrc", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData("not a link", false)]
    public void OnlyHttpsAndStoreLinksAreOpenable(string link, bool openable) => Assert.Equal(openable, AdsSettings.IsOpenableLink(link));

    /// <summary>
    /// Stands in for the network with one fixed answer, where null means failure, and keeps the
    /// addresses it was asked for.
    /// </summary>
    private sealed class ScriptedDownloader(string? reply) : IAdsDownloader
    {
        public List<string> Urls { get; } = new();

        /// <summary>
        /// Calls exactly one of the two callbacks, before returning. It ignores maxBytes, so a
        /// document that is too large reaches the settings whole and they have to refuse it
        /// themselves.
        /// </summary>
        public void Download(string url, long maxBytes, Action<byte[]> onFinished, Action<string> onError)
        {
            Urls.Add(url);
            if (reply is null) onError("unreachable");
            else onFinished(System.Text.Encoding.UTF8.GetBytes(reply));
        }
    }
}
