/*
 * Runs AdsSettings against a scripted HTTP server with no downloader assigned, so that the request
 * takes the game's own download path. One test follows a good document into the settings and the
 * cache file; the other sends an endless or redirecting answer and checks that the cache survives.
 * The transfer takes real time, so the tests step the host with RealTime.StepUntil until a value
 * or a log line appears.
 */
using Lumora.Engine.Hosting;
using Lumora.Engine.Storage;
using Lumora.Game.Services.Ads;
using Lumora.Game.Tests.Services.Backend;

namespace Lumora.Game.Tests.Services.Ads;

/// <summary>The ad settings fetched from their address through the game's download manager and cached in the data folder.</summary>
public sealed class AdsSettingsDownloadTests : IDisposable
{
    /// <summary>
    /// A new folder for each test instance, so no test finds the cached file of another and Dispose
    /// can delete it whole.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "lumora-ads-settings-" + Guid.NewGuid().ToString("N"));
    private readonly BackendServer server = new();
    private readonly HeadlessHost host;

    public AdsSettingsDownloadTests() =>
        host = new HeadlessHost(new ApplicationOptions { Settings = new MemoryStoredSettings(), DataFolder = dataFolder });

    public void Dispose()
    {
        // The host is stopped before the server and the folder are taken away, as its components
        // may still be using both.
        host.Dispose();
        server.Dispose();
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public async Task WithNoDownloaderGivenTheSettingsComeThroughTheDownloadManagerAndAreCached()
    {
        const string document = "<?xml version=\"1.0\"?><SETTINGS><META><GAMEURL>https://store.example/game</GAMEURL></META></SETTINGS>";
        server.Script("/ads/settings", ServerReply.Ok(document));
        var holder = host.Scene.CreateObject("AdsSettings");
        // The component is added to an inactive object, so its address is set before activation
        // lets it start.
        holder.SetActive(false);
        var settings = holder.AddComponent<AdsSettings>();
        settings.adsSettingsURL = server.BaseUrl + "/ads/settings?package=";
        holder.SetActive(true);

        await RealTime.StepUntil(host, () => settings.GetValue("GAMEURL", "") != "");

        Assert.Equal("https://store.example/game", settings.GetValue("GAMEURL", ""));
        Assert.Equal(document, File.ReadAllText(Path.Combine(dataFolder, AdsSettings.CachedFile)));
        // The test adds no downloader of this kind, so finding one shows that the settings fell
        // back to it.
        Assert.NotNull(host.Scene.FindFirst<PellinDownloader>());
        // Replies are scripted by the path after the base address, whereas Received holds the full
        // path.
        Assert.Contains(server.Received, r => r.Path == "/api/v1/ads/settings");
    }

    [Theory]
    [InlineData("flood")]
    [InlineData("redirect")]
    public async Task AHostileAnswerLeavesTheCachedSettingsAndTakesNoMoreThanTheirCap(string hostile)
    {
        const string cached = "<?xml version=\"1.0\"?><SETTINGS><META><GAMEURL>https://store.example/cached</GAMEURL></META></SETTINGS>";
        // The cache is written before the component starts, in the subfolder its relative path
        // expects.
        Directory.CreateDirectory(Path.Combine(dataFolder, "Files"));
        File.WriteAllText(Path.Combine(dataFolder, AdsSettings.CachedFile), cached);
        using var elsewhere = new BackendServer();
        // The target of the redirect would answer with a valid but different document, so
        // following it would show both in GAMEURL and in its list of requests.
        elsewhere.Script("/ads/settings", ServerReply.Ok(cached.Replace("cached", "elsewhere", StringComparison.Ordinal)));
        var reply = hostile == "flood" ? ServerReply.Ok("<") with { Endless = true } : ServerReply.Redirect(302, elsewhere.BaseUrl + "/ads/settings");
        // Four replies are ready so that a repeated request would be answered and counted too;
        // only one may arrive.
        server.Script("/ads/settings", Enumerable.Repeat(reply, 4).ToArray());
        using var log = new LogLines();
        var holder = host.Scene.CreateObject("AdsSettings");
        holder.SetActive(false);
        var settings = holder.AddComponent<AdsSettings>();
        settings.adsSettingsURL = server.BaseUrl + "/ads/settings?package=";
        holder.SetActive(true);

        await RealTime.StepUntil(host, () => log.Lines.Any(l => l.StartsWith("[Ads] The ad settings could not be fetched", StringComparison.Ordinal)));
        // A few more frames give a late write or a retry the chance to show before the checks.
        host.Step(5);
        Assert.Equal("https://store.example/cached", settings.GetValue("GAMEURL", ""));
        Assert.Equal(cached, File.ReadAllText(Path.Combine(dataFolder, AdsSettings.CachedFile)));
        Assert.Empty(elsewhere.Received);
        Assert.Single(server.Received);
        // The server counts what it sent, and part of that can sit in buffers when the reader
        // stops, so 16 MiB are allowed on top of the document cap.
        Assert.InRange(server.BytesSent, 0, AdsSettings.MaxDocumentBytes + 16L * 1024 * 1024);
    }
}
