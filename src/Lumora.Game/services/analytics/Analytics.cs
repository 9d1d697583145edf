using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Routines;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Services.Analytics;

/// <summary>
/// The only way analytics events leave the game: a caller names the event, picks the services by
/// <see cref="Provider"/> flags, may give a number to sum and a flat list of name, value pairs.
/// Until the mediation and the attribution services are both ready an event is held and offered
/// again every half second (scaled time), each in its own routine. One for the run, kept across
/// scene loads; every service is a <see cref="JsonLinesSink"/> in the data folder unless
/// <see cref="SetSink"/> puts another in. A failing service never fails the caller.
/// </summary>
public sealed class Analytics : MonoSingleton<Analytics>
{
    /// <summary>The analytics services, combinable.</summary>
    [Flags]
    public enum Provider
    {
        FaceBook = 1,
        AppsFlyer = 2,
        AppMetrica = 4,
        Applovin = 8,
        FireBase = 16,
    }

    /// <summary>The kinds of the bus signals the analytics collector hears; values by declaration order.</summary>
    public enum AnalyticsEvents
    {
        GameStart,
        LevelStart,
        LevelFinish,
        Purchase,
        Rate,
        AdWatched,
        SpendMoney,
        Tutorial,
        Achievement,
        Subscribe,
        BoosterUsed,
        BuyBooster,
        SecondChance,
        UpgradePurchased,
        UpgradeClaimed,
    }

    /// <summary>The services in the order an event is handed to them.</summary>
    private static readonly Provider[] order = { Provider.FaceBook, Provider.AppsFlyer, Provider.Applovin, Provider.AppMetrica, Provider.FireBase };

    private readonly Dictionary<Provider, IAnalyticsSink> sinks = new();
    private readonly WaitSeconds retryWait = new(0.5f);

    protected override void Init()
    {
        base.Init();
        if (Scene is { } scene) scene.KeepAcrossLoads(SceneObject);
    }

    /// <summary>Replaces the service behind one flag (a test, another build's SDK).</summary>
    public void SetSink(Provider provider, IAnalyticsSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        sinks[provider] = sink;
    }

    /// <summary>The service behind one flag.</summary>
    public IAnalyticsSink Sink(Provider provider)
    {
        if (sinks.TryGetValue(provider, out var sink)) return sink;
        var app = Application ?? Lumora.Engine.Hosting.Application.Current
            ?? throw new InvalidOperationException("Analytics needs a running application.");
        // The attribution, mediation and app-platform services take their values as text.
        var text = provider is Provider.AppsFlyer or Provider.Applovin or Provider.FireBase;
        sink = new JsonLinesSink(app.DataFolder, provider.ToString(), app.WallClock, text);
        sinks[provider] = sink;
        return sink;
    }

    /// <summary>True when the mediation and the attribution services are both ready.</summary>
    public bool Ready() => Sink(Provider.Applovin).IsReady && Sink(Provider.AppsFlyer).IsReady;

    /// <summary>
    /// Sends an event: true when it was handed over (or no service was picked); false when it was
    /// held for later or a service failed, in which case the services after it in the order do
    /// not get it. A pair whose name is not text is skipped, a last name without a value ignored,
    /// and a repeated name keeps its last value.
    /// </summary>
    public bool SendEvent(string evtName, Provider providers, double toSum = 0, params object?[]? parameters)
    {
        CustomDebug.LogError("[Analytics] Send  " + evtName + " " + providers);
        if (providers == 0) return true;
        if (!Ready())
        {
            StartRoutine(Retry(evtName, providers, toSum, parameters));
            return false;
        }
        var pairs = Pairs(parameters);
        try
        {
            foreach (var p in order)
            {
                if ((providers & p) == 0) continue;
                var sink = Sink(p);
                // The social network's events are dropped while it has not started.
                if (p == Provider.FaceBook && !sink.IsReady) continue;
                sink.Event(evtName, toSum, pairs);
            }
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[Analytics] \"" + evtName + "\" was not sent: " + e.Message);
            return false;
        }
    }

    /// <summary>Reports a revenue to the app-metrics service at once, without waiting for readiness.</summary>
    public void SendPurchase(string productID, decimal price, string currency)
    {
        try
        {
            Sink(Provider.AppMetrica).Revenue(productID ?? string.Empty, price, currency ?? string.Empty);
        }
        catch (Exception e)
        {
            Log.Warning("[Analytics] The revenue of \"" + productID + "\" was not sent: " + e.Message);
        }
    }

    private IEnumerator Retry(string evtName, Provider providers, double toSum, object?[]? parameters)
    {
        while (true)
        {
            var ready = Ready();
            yield return retryWait;
            if (!ready) continue;
            SendEvent(evtName, providers, toSum, parameters);
            yield break;
        }
    }

    private static List<KeyValuePair<string, object?>> Pairs(object?[]? parameters)
    {
        var pairs = new List<KeyValuePair<string, object?>>();
        if (parameters is null) return pairs;
        for (var i = 0; i + 1 < parameters.Length; i += 2)
        {
            if (parameters[i] is not string name) continue;
            var at = pairs.FindIndex(p => string.Equals(p.Key, name, StringComparison.Ordinal));
            var pair = new KeyValuePair<string, object?>(name, parameters[i + 1]);
            if (at >= 0) pairs[at] = pair;
            else pairs.Add(pair);
        }
        return pairs;
    }
}
