/*
 * Checks how Analytics.Instance routes events to its services, running inside a HeadlessHost whose
 * time the test steps by hand. Most tests build the host, swap recording sinks in through Sinks(),
 * send an event and then compare the return value with what each sink received. Readiness and
 * failure are switched on the sinks between calls. The last two tests leave recording aside: one
 * lets the host's own sinks write their JSON lines files, the other drives a JsonLinesSink
 * directly against a linked folder.
 */
using System.Globalization;
using System.Text.Json;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Hosting;
using Lumora.Game.Services.Analytics;

namespace Lumora.Game.Tests.Services.Analytics;

using Analytics = Lumora.Game.Services.Analytics.Analytics;

public class AnalyticsTests
{
    /// <summary>
    /// Installs a fresh sink for each enum value and returns the same objects, so a test can flip
    /// ready or fails after installation and Analytics sees the change at once.
    /// </summary>
    private static Dictionary<Analytics.Provider, RecordingSink> Sinks()
    {
        var all = new Dictionary<Analytics.Provider, RecordingSink>();
        foreach (var p in Enum.GetValues<Analytics.Provider>())
        {
            all[p] = new RecordingSink();
            Analytics.Instance.SetSink(p, all[p]);
        }
        return all;
    }

    [Fact]
    public void NoServicesPickedSendsNothingAndSucceedsEvenBeforeTheServicesAreReady()
    {
        using var host = new HeadlessHost();
        var sinks = Sinks();
        sinks[Analytics.Provider.Applovin].ready = false;
        Assert.True(Analytics.Instance.SendEvent("nothing", 0));
        // Stepping on gives a delayed send the chance to show up, so the empty lists cover later
        // frames as well as the call itself.
        host.StepSeconds(2f);
        Assert.All(sinks.Values, s => Assert.Empty(s.Events));
    }

    [Fact]
    public void PairsAreReadTwoByTwoWithTheLastValueOfARepeatedNameAndNoOddEnd()
    {
        using var host = new HeadlessHost();
        var sinks = Sinks();
        // After the sum of 0 the arguments pair up as ("level", 3), (7, "skipped"), ("level", 4)
        // and a lone "dangling". The pair whose name is not a string is dropped, the later "level"
        // replaces 3 with 4, and the odd end is ignored.
        Assert.True(Analytics.Instance.SendEvent("e", Analytics.Provider.AppMetrica, 0, "level", 3, 7, "skipped", "level", 4, "dangling"));
        var sent = Assert.Single(sinks[Analytics.Provider.AppMetrica].Events);
        Assert.Equal(new Dictionary<string, object?> { ["level"] = 4 }, sent.Params);
    }

    [Fact]
    public void AnEventHeldBeforeTheServicesAreReadyGoesOutHalfASecondToASecondAfterThey()
    {
        using var host = new HeadlessHost();
        // The frame length sets how finely the wait can be measured: the accepted 0.45 to 1.05 is
        // half a second to a second, widened by one 0.05 frame at each end.
        host.FrameTime = 0.05f;
        var sinks = Sinks();
        var mediation = sinks[Analytics.Provider.Applovin];
        mediation.ready = false;

        // False means not delivered yet, not lost: the event arrives later without a second call.
        // AppsFlyer's own sink is ready throughout, so it is the Applovin sink that holds it back.
        Assert.False(Analytics.Instance.SendEvent("held", Analytics.Provider.AppsFlyer));
        host.StepSeconds(3f);
        Assert.Empty(sinks[Analytics.Provider.AppsFlyer].Events);

        mediation.ready = true;
        var readyAt = host.App.Time.Time;
        Assert.True(host.StepUntil(() => sinks[Analytics.Provider.AppsFlyer].Events.Count == 1, 100));
        var waited = host.App.Time.Time - readyAt;
        Assert.InRange(waited, 0.45f, 1.05f);
    }

    [Fact]
    public void TheSocialNetworkIsSkippedWhileItHasNotStartedAndAFailingServiceStopsTheRest()
    {
        using var host = new HeadlessHost();
        var sinks = Sinks();
        // Unlike Applovin, a FaceBook sink that is not ready holds nothing up: its copy is left
        // out, the other service is served and the result is still true.
        sinks[Analytics.Provider.FaceBook].ready = false;
        Assert.True(Analytics.Instance.SendEvent("both", Analytics.Provider.FaceBook | Analytics.Provider.AppsFlyer));
        Assert.Empty(sinks[Analytics.Provider.FaceBook].Events);
        Assert.Single(sinks[Analytics.Provider.AppsFlyer].Events);

        // The sink throws before it records. AppMetrica staying empty shows that AppsFlyer is
        // served first and that its exception ends the round, which SendEvent reports as false
        // instead of letting it escape.
        sinks[Analytics.Provider.AppsFlyer].fails = true;
        Assert.False(Analytics.Instance.SendEvent("broken", Analytics.Provider.AppsFlyer | Analytics.Provider.AppMetrica));
        Assert.Empty(sinks[Analytics.Provider.AppMetrica].Events);
    }

    [Fact]
    public void TheDesktopServicesWriteOneJsonLinePerEventInTheDataFolderWhateverTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German formatting writes 12.5 as "12,5", so a number formatted with the current culture
        // would break the JSON or the text values checked below.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var clock = new FixedClock(new DateTimeOffset(2026, 12, 27, 0, 30, 0, TimeSpan.Zero));
            using var host = new HeadlessHost(new ApplicationOptions { WallClock = clock });
            // No recording sinks are installed here, so the host's own ones write the files. The
            // pairs are "level_3" with "shop" and "price" with 1.5; 12.5 is the sum.
            Analytics.Instance.SendEvent("crystal_use", Analytics.Provider.AppMetrica | Analytics.Provider.AppsFlyer, 12.5, "level_3", "shop", "price", 1.5);
            Analytics.Instance.SendPurchase("shop", 50m, "RUB");

            var metrics = File.ReadAllLines(Path.Combine(host.App.DataFolder, "Analytics", "AppMetrica.jsonl"));
            Assert.Equal(2, metrics.Length);
            using var line = JsonDocument.Parse(metrics[0]);
            Assert.Equal("2026-12-27T00:30:00.000Z", line.RootElement.GetProperty("time").GetString());
            Assert.Equal(12.5, line.RootElement.GetProperty("sum").GetDouble());
            Assert.Equal(1.5, line.RootElement.GetProperty("params").GetProperty("price").GetDouble());
            Assert.Contains("\"price\":50", metrics[1], StringComparison.Ordinal);
            var attribution = File.ReadAllText(Path.Combine(host.App.DataFolder, "Analytics", "AppsFlyer.jsonl"));
            // The same price is a JSON number in the AppMetrica file but quoted text in the
            // AppsFlyer one, still with a decimal point.
            Assert.Contains("\"price\":\"1.5\"", attribution, StringComparison.Ordinal);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void AnAnalyticsFolderLinkedOutOfTheDataFolderIsNotWrittenThroughAndIsToldOnce()
    {
        var outside = Path.Combine(Path.GetTempPath(), "lumora-analytics-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            using var log = new LogCapture();
            using var host = new HeadlessHost(new ApplicationOptions());
            // The link has to stand before the first event, so that the sink finds it in place of
            // a real folder when it goes to write.
            Directory.CreateSymbolicLink(Path.Combine(host.App.DataFolder, "Analytics"), outside);
            var sink = new JsonLinesSink(host.App.DataFolder, "Probe", TimeProvider.System, textValues: false);

            sink.Event("one", 0, Array.Empty<KeyValuePair<string, object?>>());
            // The second event is what proves "once": two refused writes must leave a single
            // warning.
            sink.Event("two", 0, Array.Empty<KeyValuePair<string, object?>>());

            Assert.Empty(Directory.GetFiles(outside));
            Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("is a link", StringComparison.Ordinal));
        }
        finally
        {
            // The host and the log are declared inside the try, so both are disposed before the
            // link's target is removed.
            Directory.Delete(outside, recursive: true);
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
