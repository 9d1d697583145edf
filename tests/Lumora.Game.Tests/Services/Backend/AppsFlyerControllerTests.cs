/*
 * Drives AppsFlyerController by hand: Init starts the attribution provider, and each Tick stands
 * for a frame of the given number of seconds. The result is read from the shared AppsFlyerData,
 * whose Data stays null until a report, the time-out or a missing key completes it, while State
 * tells which of these it was. RecordingProvider turns the controller's calls into strings so that
 * their order can be compared. The closing tests use the desktop provider and AppsFlyerEvents
 * without the controller.
 */
using Lumora.Engine.Storage;
using Lumora.Game.Services.Backend;

namespace Lumora.Game.Tests.Services.Backend;

public class AppsFlyerControllerTests
{
    /// <summary>
    /// The same object is handed to the controller as its Outcome, so the tests see what it writes
    /// without asking it.
    /// </summary>
    private readonly AppsFlyerData outcome = new();
    private readonly RecordingProvider provider = new();
    private readonly AppsFlyerController controller;

    public AppsFlyerControllerTests()
    {
        // One fake device serves both the form helper and the advertising id helper, and the
        // settings live in memory, so nothing carries over between tests.
        var device = new FakeDevice();
        var storage = new SettingsStorage(new MemoryStoredSettings(), new MemoryCredentialStore());
        controller = new AppsFlyerController
        {
            Provider = provider,
            Outcome = outcome,
            Forms = new CookFormDataHelper(device, new AdvertisingIdHelper { Device = device }, storage),
        };
    }

    private static AppsFlyerConfig Configured => new() { AppKey = "configured-in-test", AppId = "app", Debug = true };

    [Fact]
    public void InitStartsTheProviderWithTheInstallIdAndTheSettings()
    {
        controller.Init("42", Configured);
        // The list fixes the order too: the customer id and debug flag are set before the SDK is
        // initialised, and the start comes last.
        Assert.Equal(["customer 42", "debug True", "init configured-in-test app", "start"], provider.Calls);
        Assert.True(AppsFlyerController.inited);
        Assert.Null(outcome.Data);
    }

    [Fact]
    public void TheCountdownStopsWhileTheGameIsPausedAndCompletesAtTheTimeOut()
    {
        controller.Init("1", Configured);
        // Paused frames last zero seconds, so however many pass, the countdown does not move.
        for (var i = 0; i < 1000; i++) controller.Tick(0f);
        Assert.Null(outcome.Data);
        controller.Tick(179f);
        Assert.Null(outcome.Data);
        // 179 + 1 = 180 seconds reaches the limit. NoCallback is also the state while still
        // waiting, so it is Data becoming non-null that marks completion.
        controller.Tick(1f);
        Assert.NotNull(outcome.Data);
        Assert.Equal(AppsFlyerCallbackStates.NoCallback, outcome.State);

        // A report after the time-out changes the state, not the record.
        var record = outcome.Data;
        controller.onConversionDataSuccess("{\"af_status\":\"Organic\"}");
        controller.Tick(1f);
        Assert.Same(record, outcome.Data);
        Assert.Equal(AppsFlyerCallbackStates.DataReceived, outcome.State);
    }

    [Theory]
    [InlineData(true, AppsFlyerCallbackStates.DataReceived, "Organic")]
    [InlineData(false, AppsFlyerCallbackStates.DataError, null)]
    public void AReportCompletesTheRecordOnTheNextFrame(bool success, AppsFlyerCallbackStates state, string? status)
    {
        controller.Init("1", Configured);
        if (success) controller.onConversionDataSuccess(DesktopAttributionProvider.OrganicConversionData);
        else controller.onConversionDataFail("offline");
        // A tick of zero seconds is enough, so it is the report and not the countdown that
        // completes the record. After a failure the record exists as well, but with a null
        // af_status.
        controller.Tick(0f);
        Assert.Equal(state, outcome.State);
        Assert.Equal(status, outcome.Data!.af_status);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void WithoutADevKeyTheOutcomeIsCompletedAtOnceAsAnError(string? key)
    {
        // The null row passes no configuration at all, the other one a configuration holding that
        // key. Both must end before the provider is touched, and without a Tick.
        controller.Init("1", key is null ? null : new AppsFlyerConfig { AppKey = key });
        Assert.Empty(provider.Calls);
        Assert.Equal(AppsFlyerCallbackStates.DataError, outcome.State);
        Assert.NotNull(outcome.Data);
    }

    [Fact]
    public void TheDesktopProviderStartsWithoutADevKey()
    {
        controller.Provider = new DesktopAttributionProvider();
        controller.Init("1", new AppsFlyerConfig());
        // Null Data with NoCallback means the controller is waiting for a report; a refused start
        // would have left a completed record and DataError, as in the test above.
        Assert.Null(outcome.Data);
        Assert.Equal(AppsFlyerCallbackStates.NoCallback, outcome.State);
    }

    [Fact]
    public async Task TheDesktopProviderReportsAnOrganicInstall()
    {
        var desktop = new DesktopAttributionProvider { Delay = TimeSpan.FromMilliseconds(1) };
        // Bridges the provider's callback, which comes after Delay, to something the test can
        // await; the 20 second limit turns a callback that never comes into a failure instead of a
        // hang.
        var reported = new TaskCompletionSource<string>();
        var listener = new ListenerProbe(reported);
        desktop.InitSDK("key", null, listener);
        desktop.StartSDK();
        Assert.Contains("\"af_status\":\"Organic\"", await reported.Task.WaitAsync(TimeSpan.FromSeconds(20)), StringComparison.Ordinal);
    }

    [Fact]
    public void AttributionEventsCarryAQuantityOfOne()
    {
        var events = new AppsFlyerEvents(provider);
        events.SendUptime(30);
        events.SendRetention(7);
        events.SendRegistration();
        // The day or minute count goes into the event's name, as 7 does in af_retention_d7; the
        // trailing 1 is the af_quantity parameter.
        Assert.Equal(["event af_uptime_30 1", "event af_retention_d7 1", "event registration 1"], provider.Calls);
    }

    private sealed class ListenerProbe(TaskCompletionSource<string> reported) : IConversionListener
    {
        public void onConversionDataSuccess(string conversionData) => reported.TrySetResult(conversionData);

        /// <summary>
        /// A failure report is rethrown by the awaiting test, so it shows its error text instead of
        /// running into the time limit.
        /// </summary>
        public void onConversionDataFail(string error) => reported.TrySetException(new InvalidOperationException(error));

        public void onAppOpenAttribution(string attributionData)
        {
        }

        public void onAppOpenAttributionFailure(string error)
        {
        }
    }

    private sealed class RecordingProvider : IAttributionProvider
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// Makes the controller insist on a key, which the missing-key test relies on.
        /// </summary>
        public bool NeedsDevKey => true;

        public void SetCustomerUserId(string customerId) => Calls.Add("customer " + customerId);

        public void SetIsDebug(bool debug) => Calls.Add("debug " + debug);

        public void InitSDK(string devKey, string? appId, IConversionListener listener) => Calls.Add("init " + devKey + " " + appId);

        public void StartSDK() => Calls.Add("start");

        public string GetAppsFlyerId() => "af-1";

        /// <summary>
        /// The indexer throws when af_quantity is absent, so an event sent without it fails the
        /// test.
        /// </summary>
        public void SendEvent(string name, IReadOnlyDictionary<string, string> parameters) => Calls.Add("event " + name + " " + parameters["af_quantity"]);
    }
}
