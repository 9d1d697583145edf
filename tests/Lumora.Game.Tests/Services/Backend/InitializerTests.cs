/*
 * Runs the start-up chain of Initializer against a local BackendServer and checks which requests
 * arrive, in which order, and what ends up in storage. The constructor wires the queue, storage,
 * config and helpers together; a test then prepares stored values or scripted replies and calls
 * RunToRegAsync, which runs the chain until the statistics request reaches the server. A scripted
 * reply is used up by one request to its path, after which the server gives its normal answer.
 * Most assertions compare the whole list of paths, so an extra or missing request fails the test.
 */
using Lumora.Engine.Storage;
using Lumora.Game.Services.Backend;
using Environment = Lumora.Game.Services.Backend.Environment;

namespace Lumora.Game.Tests.Services.Backend;

public sealed class InitializerTests : IDisposable
{
    /// <summary>
    /// Millisecond waits keep the retries fast. The two backoff values also serve as the figures
    /// for the pause test at the end of the class.
    /// </summary>
    private static readonly InitializerTimings Quick = new()
    {
        AdvertisingIdPoll = TimeSpan.FromMilliseconds(1),
        AttributionPoll = TimeSpan.FromMilliseconds(1),
        SocialAuthWait = TimeSpan.FromMilliseconds(1),
        FirstBackoff = TimeSpan.FromMilliseconds(5),
        MaxBackoff = TimeSpan.FromMilliseconds(20),
    };

    private readonly LogLines log = new();
    private readonly BackendServer server = new();
    private readonly NetSystem queue = new();
    private readonly MemoryStoredSettings settings = new();
    private readonly MemoryCredentialStore credentials = new();
    private readonly SettingsStorage storage;
    private readonly PluginsConfig config = new();
    private readonly AppsFlyerData attribution = new();
    private readonly AdvertisingIdHelper advertising = new() { Device = new FakeDevice() };
    private readonly CookFormDataHelper forms;

    public InitializerTests()
    {
        // The short timings are set before processing starts, so the queue works with them from
        // its first request.
        queue.Timings = NetSystemTests.Quick;
        queue.StartProcessing();
        storage = new SettingsStorage(settings, credentials);
        forms = new CookFormDataHelper(advertising.Device!, advertising, storage);
        // Local is the environment in force unless a test sets another, so this address is the one
        // the chain uses.
        config.Server.BaseUrlLocal = server.Address;
        // The fake answers at once with an empty id, so the chain finds the answer already there
        // when it starts.
        advertising.RequestAdvertisingId();
    }

    public void Dispose()
    {
        // The queue goes first, so that it no longer sends when the server stops. The log goes
        // last and can still collect what the others write while stopping.
        queue.Dispose();
        server.Dispose();
        log.Dispose();
    }

    /// <summary>A chain whose attribution reports an organic install as soon as it starts.</summary>
    private Initializer Chain()
    {
        var chain = new Initializer(queue, storage, config, advertising, forms, attribution, Quick);
        // The handler plays the attribution provider. Data and state are set before Complete,
        // because the form passed to it is cooked from both.
        chain.OnInstall += _ =>
        {
            attribution.ReceivedData = DesktopAttributionProvider.OrganicConversionData;
            attribution.State = AppsFlyerCallbackStates.DataReceived;
            attribution.Complete(forms.CookFormData(attribution.ReceivedData, attribution.State));
        };
        return chain;
    }

    private async Task RunToRegAsync()
    {
        // The guard bounds the wait, so a chain that gets stuck fails the test instead of hanging
        // it.
        await Chain().InitializeAsync().WaitAsync(RealTime.Guard);
        // The chain can finish while its last request is still in the queue, so the helper waits
        // until the server has seen it. Only then is the list of paths complete.
        await WaitUntil(() => server.Paths.Contains("/api/v1/stats/reg"));
    }

    private static Task WaitUntil(Func<bool> condition) => RealTime.WaitUntil(condition);

    /// <summary>
    /// Puts the common prefix before each endpoint, so "/auth/test" becomes "/api/v1/auth/test".
    /// </summary>
    private static string[] Paths(params string[] endpoints) => endpoints.Select(e => "/api/v1" + e).ToArray();

    [Fact]
    public async Task AFirstRunRegistersTheInstallLogsInTestsAndSendsTheStatistics()
    {
        await RunToRegAsync();

        Assert.Equal(Paths("/stats/install", "/auth/login", "/auth/test", "/stats/reg"), server.Paths);
        // 42, 7, "Mum" and "tok-1" are the server's normal answers; other tests rely on them to
        // tell a normal reply from a scripted one.
        Assert.Equal(42, storage.InstallId);
        Assert.Equal(7, storage.UserId);
        Assert.Equal("Mum", storage.Username);
        Assert.Equal("tok-1", credentials.Secrets[SettingsStorage.TokenKey]);
        // The token belongs in the credential store and must not appear in the ordinary settings
        // as well.
        Assert.False(settings.HasKey(SettingsStorage.TokenKey));
        Assert.Matches("^[0-9a-f]{40}$", storage.DeviceId);

        var received = server.Received;
        // The install is registered before any token exists; the statistics, sent last, carry the
        // one from the login.
        Assert.Null(received[0].Token);
        Assert.Equal("tok-1", received[^1].Token);
        Assert.Equal(storage.DeviceId, received[1].Json["deviceId"]!.GetValue<string>());
        Assert.Equal("Organic", received[^1].Json["af_status"]!.GetValue<string>());
    }

    [Fact]
    public async Task ALaterRunWithAGoodTokenOnlyTestsItAndSendsTheStatistics()
    {
        // An install id above zero skips the registration, and a token the server accepts skips
        // the login.
        storage.InstallId = 5;
        storage.Token = "kept";
        server.ValidTokens["kept"] = true;
        await RunToRegAsync();
        Assert.Equal(Paths("/auth/test", "/stats/reg"), server.Paths);
    }

    [Fact]
    public async Task ARejectedTokenIsDeletedThenLoginAndASecondTest()
    {
        storage.InstallId = 5;
        storage.UserId = 3;
        storage.Username = "Old";
        // The server does not know this token and refuses it, which must lead to a login and a
        // test of the new token.
        storage.Token = "stale";
        await RunToRegAsync();
        Assert.Equal(Paths("/auth/test", "/auth/login", "/auth/test", "/stats/reg"), server.Paths);
        Assert.Equal("stale", server.Received[0].Token);
        Assert.Equal("tok-1", storage.Token);
    }

    /// <summary>
    /// The doubled backslashes leave \r\n as JSON escapes, so the parsed token holds a real line
    /// break that would start a new header if sent. The other row swaps LONG for 100,000 visible
    /// characters, so only its length is wrong.
    /// </summary>
    [Theory]
    [InlineData("tok\\r\\nX-Injected: 1")]
    [InlineData("LONG")]
    public async Task ALoginTokenThatIsNotShortVisibleTextIsNeitherStoredNorSent(string token)
    {
        // Long enough that every request would carry 100 KB; still a reply the queue reads.
        if (token == "LONG") token = new string('a', 100_000);
        server.Script("/auth/login", ServerReply.Ok("{\"code\":{\"status\":0},\"user\":{\"id\":7,\"token\":\"" + token + "\"}}"));
        await RunToRegAsync();

        // The login's token is refused, so the chain falls back to /auth/start, which supplies
        // tok-1.
        Assert.Equal(Paths("/stats/install", "/auth/login", "/auth/start", "/auth/test", "/stats/reg"), server.Paths);
        Assert.Equal("tok-1", storage.Token);
        Assert.All(server.Received, r => Assert.DoesNotContain("X-Injected", r.HeaderNames));
    }

    [Fact]
    public async Task AStoredTokenThatIsNotShortVisibleTextIsDroppedUnsent()
    {
        storage.InstallId = 5;
        // Written straight to the credential store, so the 2,097,152 characters are there whatever
        // the storage would accept. The first request is then a login: the token was dropped
        // without a test.
        credentials.Set(SettingsStorage.TokenKey, new string('a', 2 * 1024 * 1024));
        await RunToRegAsync();

        Assert.Equal(Paths("/auth/login", "/auth/test", "/stats/reg"), server.Paths);
        Assert.Equal("tok-1", credentials.Secrets[SettingsStorage.TokenKey]);
    }

    [Fact]
    public async Task ATokenTheServerCannotReadIsForgottenAndANewOneAskedFor()
    {
        storage.InstallId = 5;
        storage.Token = "unreadable";
        // HTTP 431 means that the request's header fields are too large. Testing the same token
        // again could not succeed, so it is dropped after one request, unlike after an unreadable
        // reply with status 200, which keeps the token.
        server.Script("/auth/test", new ServerReply(431, ""));
        await RunToRegAsync();

        Assert.Equal("unreadable", server.Received[0].Token);
        Assert.Single(server.Received, r => r.Token == "unreadable");
        Assert.Equal("tok-1", storage.Token);
    }

    [Fact]
    public async Task ABackEndThatKeepsRefusingFreshTokensIsAskedAgainOnlyAfterAPause()
    {
        storage.InstallId = 5;
        storage.Token = "stale";
        var refusal = ServerReply.Ok("{\"code\":{\"status\":1}}");
        // The first refusal hits the stored token, the next two hit tok-1 and tok-2, fresh from a
        // login. That gives two warnings, and tok-3 passes because the script is used up.
        server.Script("/auth/test", refusal, refusal, refusal);
        await RunToRegAsync();
        Assert.Equal(Paths("/auth/test", "/auth/login", "/auth/test", "/auth/login", "/auth/test", "/auth/login", "/auth/test", "/stats/reg"), server.Paths);
        Assert.Equal(2, log.Lines.Count(l => l.StartsWith("[Services] The back end refused a fresh token", StringComparison.Ordinal)));
        Assert.Equal("tok-3", storage.Token);
    }

    /// <summary>
    /// The same status counts differently by endpoint: for a test, -1 passes the token, while for a
    /// login it voids the reply, so "nope" is ignored and /auth/start is asked.
    /// </summary>
    [Fact]
    public async Task ATestReplyWithStatusMinusOneIsASuccessWhileALoginWithItGivesNoToken()
    {
        server.Script("/auth/login", ServerReply.Ok("{\"code\":{\"status\":-1},\"user\":{\"id\":1,\"token\":\"nope\"}}"));
        server.Script("/auth/test", ServerReply.Ok("{\"code\":{\"status\":-1},\"user\":{\"id\":7}}"));
        storage.InstallId = 5;
        await RunToRegAsync();
        Assert.Equal(Paths("/auth/login", "/auth/start", "/auth/test", "/stats/reg"), server.Paths);
        Assert.Equal("tok-1", storage.Token);
    }

    /// <summary>
    /// The rows lack the code, lack the user, or carry an empty token. Each counts as no token, and
    /// /auth/start is tried next.
    /// </summary>
    [Theory]
    [InlineData("{\"user\":{\"id\":1,\"token\":\"t\"}}")]
    [InlineData("{\"code\":{\"status\":0}}")]
    [InlineData("{\"code\":{\"status\":0},\"user\":{\"id\":1,\"token\":\"\"}}")]
    public async Task ALoginReplyWithoutItsCodeOrUserGivesNoToken(string reply)
    {
        server.Script("/auth/login", ServerReply.Ok(reply));
        storage.InstallId = 5;
        await RunToRegAsync();
        Assert.Equal(Paths("/auth/login", "/auth/start", "/auth/test", "/stats/reg"), server.Paths);
    }

    /// <summary>
    /// Without a readable status the reply is neither a pass nor a refusal, so the token must not
    /// be deleted.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"user\":{\"id\":7}}")]
    [InlineData("garbage")]
    public async Task ATestReplyThatCannotBeReadKeepsTheTokenAndTestsAgain(string reply)
    {
        storage.InstallId = 5;
        storage.Token = "kept";
        // The second test gets the server's normal answer, which accepts the token only because it
        // is listed here.
        server.ValidTokens["kept"] = true;
        server.Script("/auth/test", ServerReply.Ok(reply));
        await RunToRegAsync();
        Assert.Equal(Paths("/auth/test", "/auth/test", "/stats/reg"), server.Paths);
        Assert.Equal("kept", storage.Token);
    }

    /// <summary>
    /// The token is not in ValidTokens, so only the scripted reply can pass it. Statuses 0, -1 and
    /// -20 all do, and a missing or null user makes no difference.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":{\"status\":0}}")]
    [InlineData("{\"code\":{\"status\":-1}}")]
    [InlineData("{\"code\":{\"status\":0},\"user\":{\"id\":7}}")]
    [InlineData("{\"code\":{\"status\":-20},\"user\":null}")]
    public async Task ATestReplyWithStatusZeroOrBelowPassesTheTokenWithOrWithoutAUser(string reply)
    {
        storage.InstallId = 5;
        storage.Token = "kept";
        server.Script("/auth/test", ServerReply.Ok(reply));
        await RunToRegAsync();
        Assert.Equal(Paths("/auth/test", "/stats/reg"), server.Paths);
        Assert.Equal("kept", storage.Token);
    }

    /// <summary>
    /// A status of 1, or no code at all, does not discard a usable id. Dropping it would send a
    /// second install request, which the list of paths would show.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":{\"status\":0},\"id\":9}")]
    [InlineData("{\"code\":{\"status\":1},\"id\":9}")]
    [InlineData("{\"code\":{\"status\":-1},\"id\":9}")]
    [InlineData("{\"id\":9}")]
    public async Task TheInstallIdIsStoredWhateverTheStatusSoTheInstallIsRegisteredOnce(string reply)
    {
        server.Script("/stats/install", ServerReply.Ok(reply));
        await RunToRegAsync();
        Assert.Equal(Paths("/stats/install", "/auth/login", "/auth/test", "/stats/reg"), server.Paths);
        Assert.Equal(9, storage.InstallId);
    }

    [Theory]
    [InlineData("/stats/install", 302)]
    [InlineData("/stats/install", 307)]
    [InlineData("/auth/test", 307)]
    [InlineData("/auth/login", 308)]
    public async Task AnAnswerRedirectedToAnotherHostIsNotTakenAndTheTokenNeverReachesIt(string path, int status)
    {
        // The second server would hand out id 99 and the token "evil", so a followed redirect
        // would show up in storage as well as in its list of requests.
        using var elsewhere = new BackendServer();
        elsewhere.Script(path, ServerReply.Ok("{\"code\":{\"status\":0},\"id\":99,\"user\":{\"id\":1,\"name\":\"X\",\"token\":\"evil\"}}"));
        elsewhere.ValidTokens["tok-1"] = true;
        server.Script(path, ServerReply.Redirect(status, elsewhere.BaseUrl + path));
        // Only the test endpoint needs a stored token to be asked first; the other rows start
        // without one and go through the login.
        if (path == "/auth/test") storage.Token = "tok-0";
        server.ValidTokens["tok-0"] = true;
        await RunToRegAsync();

        Assert.Empty(elsewhere.Received);
        Assert.Equal(42, storage.InstallId);
        Assert.NotEqual("evil", storage.Token);
        Assert.Contains(log.Lines, l => l.StartsWith("[NetSystem] ", StringComparison.Ordinal) && l.Contains(path + " answered HTTP " + status, StringComparison.Ordinal));
    }

    /// <summary>
    /// A missing or null id is passed over without the warning, while a number of zero or below is
    /// reported. Either way nothing is stored, and the second request gets the normal 42.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":{\"status\":0}}", false)]
    [InlineData("{\"code\":{\"status\":0},\"id\":null}", false)]
    [InlineData("{\"code\":{\"status\":0},\"id\":0}", true)]
    [InlineData("{\"code\":{\"status\":1},\"id\":-1}", true)]
    [InlineData("{\"code\":{\"status\":0},\"id\":-7}", true)]
    [InlineData("{\"code\":{\"status\":0},\"id\":-2147483648}", true)]
    public async Task AnInstallReplyWithoutAnIdAboveZeroStoresNothingAndTheInstallIsAskedAgain(string reply, bool warned)
    {
        server.Script("/stats/install", ServerReply.Ok(reply));
        await RunToRegAsync();
        Assert.Equal(Paths("/stats/install", "/stats/install", "/auth/login", "/auth/test", "/stats/reg"), server.Paths);
        Assert.Equal(42, storage.InstallId);
        Assert.Equal(warned, log.Lines.Any(l => l.StartsWith("[Services] The install reply carries the id", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Ids start at 1, so a stored 0 or the lowest int counts as no install: it is logged and
    /// replaced by a new registration.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2147483648)]
    public async Task AStoredInstallIdNoInstallHasIsRegisteredAgain(int stored)
    {
        storage.InstallId = stored;
        await RunToRegAsync();
        Assert.Equal(Paths("/stats/install", "/auth/login", "/auth/test", "/stats/reg"), server.Paths);
        Assert.Equal(42, storage.InstallId);
        Assert.Contains(log.Lines, l => l.StartsWith("[Services] The stored install id", StringComparison.Ordinal));
    }

    [Fact]
    public async Task ADownBackEndIsTriedAgainAfterAPauseUntilItAnswers()
    {
        // Three failures and then the normal answer make the four requests counted below.
        server.Script("/stats/install", Enumerable.Repeat(new ServerReply(500, "{}"), 3).ToArray());
        server.Script("/auth/login", Enumerable.Repeat(new ServerReply(503, "{}"), 3).ToArray());
        // /auth/start has to fail as well, or its token would end the search after the first
        // failed login. With both down for three rounds, the fourth login succeeds.
        server.Script("/auth/start", Enumerable.Repeat(new ServerReply(503, "{}"), 3).ToArray());
        await RunToRegAsync();
        Assert.Equal(4, server.Paths.Count(p => p == "/api/v1/stats/install"));
        Assert.Equal(4, server.Paths.Count(p => p == "/api/v1/auth/login"));
        Assert.Contains(log.Lines, l => l.StartsWith("[Services] The install could not be registered; trying again", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.StartsWith("[Services] No token was obtained", StringComparison.Ordinal));
    }

    [Fact]
    public async Task NeitherTheTokenNorTheDeviceIdIsEverLogged()
    {
        // The failed test makes the code around the token and device id write log lines; the check
        // for a non-empty log keeps the test from passing on silence.
        server.Script("/auth/test", new ServerReply(500, "{}"));
        storage.InstallId = 5;
        storage.Token = "secret-token";
        server.ValidTokens["secret-token"] = true;
        await RunToRegAsync();
        var deviceId = storage.DeviceId!;
        Assert.NotEmpty(log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.Contains("secret-token", StringComparison.Ordinal) || l.Contains(deviceId, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Environment.Local)]
    [InlineData(Environment.Develop)]
    [InlineData(Environment.Production)]
    public async Task TheBaseAddressFollowsTheConfiguredEnvironment(Environment environment)
    {
        // Only the chosen environment gets the test server's address, so a wrong choice would
        // never reach the statistics request. The environment is set afterwards because it belongs
        // to this new ServerConfig.
        config.Server = new ServerConfig { BaseUrlLocal = "http://127.0.0.1:1", BaseUrlDevelop = "http://127.0.0.1:1", BaseUrlProduction = "http://127.0.0.1:1" };
        switch (environment)
        {
            case Environment.Local: config.Server.BaseUrlLocal = server.Address; break;
            case Environment.Develop: config.Server.BaseUrlDevelop = server.Address; break;
            default: config.Server.BaseUrlProduction = server.Address; break;
        }
        config.Server.SetEnvironment(environment);
        await RunToRegAsync();
        Assert.Equal(server.BaseUrl, queue._baseUrl);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ftp://example.test")]
    [InlineData("not an address")]
    public async Task WithoutAServerAddressTheChainEndsAtOnceAndSendsNothing(string? address)
    {
        config.Server.BaseUrlLocal = address;
        var installs = 0;
        // Built by hand instead of through Chain, so that the handler only counts. The count must
        // stay 0, as the chain has to end before it raises OnInstall.
        var chain = new Initializer(queue, storage, config, advertising, forms, attribution, Quick);
        chain.OnInstall += _ => installs++;
        await chain.InitializeAsync().WaitAsync(RealTime.Guard);
        Assert.Empty(server.Paths);
        Assert.Equal(0, installs);
        Assert.Equal(1, storage.Version);
        Assert.Contains(log.Lines, l => l.Contains("no http(s) server address", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AnUnreachableBackEndNeverFaultsTheChainAndStopsWhenAsked()
    {
        config.Server.BaseUrlLocal = "http://127.0.0.1:1";
        using var stop = new CancellationTokenSource();
        var running = Chain().InitializeAsync(stop.Token);
        // Two such lines show that the chain tries again after a failure and does not give up.
        await WaitUntil(() => log.Lines.Count(l => l.StartsWith("[Services] The install could not be registered", StringComparison.Ordinal)) >= 2);
        await stop.CancelAsync();
        await running.WaitAsync(RealTime.Guard);
        // Cancelling must end the task normally: a cancelled or faulted task would fail this
        // check. The id still reads -1, as no install was registered.
        Assert.True(running.IsCompletedSuccessfully);
        Assert.Equal(-1, storage.InstallId);
    }

    [Fact]
    public async Task AnExceptionInAnEventHandlerIsLoggedAndTheChainGoesOn()
    {
        var chain = Chain();
        // The throwing listener must not keep the statistics from being sent, nor fault the task
        // awaited next.
        chain.OnComplete += () => throw new InvalidOperationException("listener broke");
        await chain.InitializeAsync().WaitAsync(RealTime.Guard);
        await WaitUntil(() => server.Paths.Contains("/api/v1/stats/reg"));
        Assert.Contains(log.Lines, l => l.Contains("listener broke", StringComparison.Ordinal));
    }

    /// <summary>
    /// With a first pause of 5 ms, the second doubles to 10 and the third to 20, which is the
    /// longest. Forty failures check that the limit still holds where plain doubling would have run
    /// far past it.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(3, 20)]
    [InlineData(40, 20)]
    public void ThePauseDoublesUpToItsLongest(int failures, int milliseconds) =>
        Assert.Equal(TimeSpan.FromMilliseconds(milliseconds), Quick.BackoffAfter(failures));
}
