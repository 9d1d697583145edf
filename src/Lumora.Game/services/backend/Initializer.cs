using System.Globalization;
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Diagnostics;

namespace Lumora.Game.Services.Backend;

/// <summary>
/// The services' start-up chain, run once per process beside the game: it waits briefly for the
/// advertising id, registers the install once per installation, starts attribution, obtains and
/// tests a token (test, login or start), hands the user id to the ad mediation, and sends the
/// registration statistics once attribution has reported. Nothing in the game waits for it.
/// <para>
/// Every wait is a real-time delay. A request that fails (no back end, an error, a garbled reply)
/// is tried again after a pause that grows with each failure in a row, so an absent back end costs
/// a log line now and then and nothing else. The chain resumes on the context it was started on.
/// </para>
/// </summary>
public sealed class Initializer
{
    private readonly NetSystem netSystem;
    private readonly SettingsStorage storage;
    private readonly PluginsConfig? config;
    private readonly AdvertisingIdHelper advertising;
    private readonly CookFormDataHelper forms;
    private readonly AppsFlyerData attribution;
    private readonly InitializerTimings timings;

    public Initializer(NetSystem netSystem, SettingsStorage storage, PluginsConfig? config, AdvertisingIdHelper advertising,
        CookFormDataHelper forms, AppsFlyerData attribution, InitializerTimings? timings = null)
    {
        this.netSystem = netSystem ?? throw new ArgumentNullException(nameof(netSystem));
        this.storage = storage ?? throw new ArgumentNullException(nameof(storage));
        this.config = config;
        this.advertising = advertising ?? throw new ArgumentNullException(nameof(advertising));
        this.forms = forms ?? throw new ArgumentNullException(nameof(forms));
        this.attribution = attribution ?? throw new ArgumentNullException(nameof(attribution));
        this.timings = timings ?? InitializerTimings.Default;
    }

    /// <summary>The back end's client, once the chain has made it.</summary>
    public VelmarRestAPI? RestAPI { get; private set; }

    /// <summary>Hands the user id to the ad mediation; the ads facade sets it, null while there is none.</summary>
    public Action<string>? SetMediationUserId { get; set; }

    /// <summary>Raised with the install id once it is known (attribution starts on it).</summary>
    public event Action<int>? OnInstall;

    /// <summary>Raised once a token has passed the test.</summary>
    public event Action? OnComplete;

    /// <summary>
    /// Runs the chain. The task ends when the chain has sent the statistics, found nothing to talk
    /// to, or was stopped; it never faults: every failure is logged.
    /// </summary>
    public async Task InitializeAsync(CancellationToken stop = default)
    {
        try
        {
            await RunAsync(stop);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Services] The start-up chain");
        }
    }

    /// <summary>The login body from the stored identity, with <paramref name="start"/>.</summary>
    public LoginData GetLoginData(bool start) => new()
    {
        appleId = storage.AppleId,
        build = storage.Build,
        deviceId = storage.DeviceId,
        facebookId = storage.FacebookId,
        googleId = storage.GoogleId,
        language = storage.Language,
        name = storage.Username,
        start = start,
        v = storage.Version,
    };

    /// <summary>
    /// Awaits the install reply and stores the id it carries, whatever its status, so the install
    /// is registered once. A reply without an id, or with an id of 0 or below (no install the back
    /// end hands out; -1 would read as "not registered"), stores nothing and answers null.
    /// </summary>
    public async Task<int?> GetInstallIdAsync(StatsInstallRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var reply = await request.GetResponseAsync();
        if (reply?.id is not { } id) return null;
        if (id <= 0)
        {
            Log.Warning("[Services] The install reply carries the id " + id.ToString(CultureInfo.InvariantCulture) + ", which no install has; it is not stored.");
            return null;
        }
        storage.InstallId = id;
        return id;
    }

    /// <summary>
    /// Awaits a login or start reply; with status 0 and a user carrying a token, stores the token,
    /// the user id and the name and answers the token; otherwise stores nothing and answers null.
    /// </summary>
    public async Task<string?> GetTokenAsync<TData, TResponse>(BaseRequest<TData, TResponse> request)
        where TData : class
        where TResponse : BaseUserResponse
    {
        ArgumentNullException.ThrowIfNull(request);
        var reply = await request.GetResponseAsync();
        if (reply is not { code.status: 0, user: { token: { Length: > 0 } token } user }) return null;
        if (!SettingsStorage.IsUsableToken(token))
        {
            Log.Warning("[Services] The back end sent a token of " + token.Length.ToString(CultureInfo.InvariantCulture) +
                " characters that are not all visible text; it is refused and not stored.");
            return null;
        }
        await Task.Run(() => storage.Token = token);
        storage.UserId = user.id;
        storage.Username = user.name;
        return token;
    }

    /// <summary>There is no social sign-in: fails after a short wait.</summary>
    public async Task<LoginResult> SocialAuth(bool silent, bool attach)
    {
        await Task.Delay(timings.SocialAuthWait);
        return LoginResult.Fail;
    }

    private async Task RunAsync(CancellationToken stop)
    {
        CustomDebug.LogWarning("Initialize");
        for (var i = 0; i < timings.AdvertisingIdPolls && advertising.AdvertisingId is null; i++) await Task.Delay(timings.AdvertisingIdPoll, stop);
        CustomDebug.LogWarning("Continue");
        advertising.AdvertisingId ??= string.Empty;
        storage.Initialize();

        if (!TryBaseUrl(out var baseUrl)) return;
        netSystem.SetBaseUrl(baseUrl);
        var api = RestAPI = new VelmarRestAPI(netSystem);
        // A token the server cannot even read is not sent again; the stored copy goes at its next test.
        netSystem.TokenRefused += () => api.SetToken(null);

        var installId = await RegisterInstallAsync(api, stop);
        CustomDebug.LogWarning("[AppsFlyer] ----------> " + installId.ToString(CultureInfo.InvariantCulture));
        Raise(() => OnInstall?.Invoke(installId), "starting attribution");

        var stored = await Task.Run(() => storage.Token, stop);
        await SocialAuth(true, !string.IsNullOrEmpty(stored));
        await ObtainTestedTokenAsync(api, stored, stop);

        var userId = storage.UserId.ToString(CultureInfo.InvariantCulture);
        CustomDebug.LogWarning("-------------> " + userId);
        Raise(() => SetMediationUserId?.Invoke(userId), "handing the user id to the ad mediation");
        Raise(() => OnComplete?.Invoke(), "the start-up chain's completion");

        while (attribution.Data is null) await Task.Delay(timings.AttributionPoll, stop);
        api.Reg(StatsRegData.From(attribution.Data));
        CustomDebug.LogWarning("Finished");
    }

    // The configured environment's address; without one there is no back end to talk to this run.
    private bool TryBaseUrl(out string baseUrl)
    {
        baseUrl = string.Empty;
        if (config?.Server is not { } server)
        {
            Log.Warning("[Services] There are no back-end settings; the back end is not used this run.");
            return false;
        }
        var environment = server.GetEnvironment();
        if (server.GetServer(environment) is not { } address || !Uri.TryCreate(address, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("[Services] The " + environment.ToString() + " environment has no http(s) server address in \"" + PluginsConfig.AssetPath +
                "\"; the back end is not used this run.");
            return false;
        }
        baseUrl = server.GetFullUrl(environment)!;
        Log.Info("[Services] The back end is " + baseUrl + " (" + environment.ToString() + ").");
        return true;
    }

    private async Task<int> RegisterInstallAsync(VelmarRestAPI api, CancellationToken stop)
    {
        for (var failures = 0; ; )
        {
            var installId = storage.InstallId;
            if (installId > 0) return installId;
            // An older build stored whatever id the back end sent; one no install has is asked again.
            if (installId != -1)
            {
                Log.Warning("[Services] The stored install id " + installId.ToString(CultureInfo.InvariantCulture) + " is no install's; the install is registered again.");
                storage.InstallId = -1;
            }
            var device = forms.CookFormData(string.Empty, AppsFlyerCallbackStates.NoCallback);
            if (await GetInstallIdAsync(api.Install(StatsInstallData.From(device))) is { } id) return id;
            await BackOffAsync(++failures, "The install could not be registered", stop);
        }
    }

    private async Task ObtainTestedTokenAsync(VelmarRestAPI api, string? token, CancellationToken stop)
    {
        var failures = 0;
        var refusals = 0;
        while (true)
        {
            stop.ThrowIfCancellationRequested();
            if (!string.IsNullOrEmpty(token))
            {
                api.SetToken(token);
                var reply = await api.Test().GetResponseAsync();
                // A status of 0 or below passes the token, with or without a user in the reply.
                if (reply?.code is { } code)
                {
                    if (code.status <= 0) return;
                    // The back end answered and refused the token: forget it and log in again,
                    // at once the first time, after a pause when it keeps refusing fresh ones.
                    api.SetToken(null);
                    await Task.Run(() => storage.Token = null, stop);
                    token = null;
                    failures = 0;
                    if (++refusals > 1) await BackOffAsync(refusals - 1, "The back end refused a fresh token", stop);
                    continue;
                }
                if (api.Token is null)
                {
                    // The server could not read the token at all: forget it and log in afresh.
                    await Task.Run(() => storage.Token = null, stop);
                    token = null;
                    continue;
                }
                // No answer, or one that cannot be read: that says nothing about the token.
                await BackOffAsync(++failures, "The token could not be tested", stop);
                continue;
            }
            token = await GetTokenAsync(api.Login(GetLoginData(true)));
            if (string.IsNullOrEmpty(token))
            {
                var start = new StartData { build = storage.Build, deviceId = storage.DeviceId, language = storage.Language, start = true, v = storage.Version };
                token = await GetTokenAsync(api.Start(start));
            }
            api.SetToken(token);
            if (string.IsNullOrEmpty(token)) await BackOffAsync(++failures, "No token was obtained (login and start)", stop);
            else failures = 0;
        }
    }

    private Task BackOffAsync(int failures, string what, CancellationToken stop)
    {
        var pause = timings.BackoffAfter(failures);
        Log.Warning("[Services] " + what + "; trying again in " + pause.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s.");
        return Task.Delay(pause, stop);
    }

    private static void Raise(Action raise, string what)
    {
        try
        {
            raise();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Services] " + what);
        }
    }
}
