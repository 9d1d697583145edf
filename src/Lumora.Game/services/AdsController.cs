using System.Collections;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Diagnostics;
using Lumora.Game.Core.Singletons;
using Lumora.Game.Services.Ads;
using Lumora.Game.Core.Library.Helpers;

namespace Lumora.Game.Services;

/// <summary>
/// The one advertising facade, for the whole run: found in the scene or made on first use
/// (<see cref="MonoSingleton{T}.Instance"/>), kept across scene loads; a second copy destroys
/// itself. At creation it waits (up to <see cref="SettingsWait"/> s of real time) for the ad
/// settings, hands them to every provider and initialises them, and is then <see cref="ready"/>
/// for good. Each request goes to a provider chosen by an odd/even rotation with a chance roll,
/// otherwise to the first ready one.
/// <para>
/// The providers are <see cref="providers"/>, or, while that list is empty, the
/// <see cref="AdsProvider"/> components on the facade's own object in their order; with none at
/// all the desktop's sponsored placeholder is added. Main thread only.
/// </para>
/// </summary>
public sealed class AdsController : MonoSingleton<AdsController>
{
    /// <summary>How long the start-up waits for the ad settings.</summary>
    public const float SettingsWait = 30f;

    /// <summary>Extra trace lines of the ads code (the on-screen log also goes to the engine log).</summary>
    public static bool debugLogs;

    /// <summary>Reports every advertisement as watched at once, without showing one.</summary>
    public bool debugMode;

    /// <summary>The providers in order of preference; empty: the providers on the facade's object.</summary>
    public List<AdsProvider> providers = new();

    /// <summary>The ad settings; none: the first found in the scene at start-up.</summary>
    public AdsSettings? adsSettings;

    /// <summary>Run when a rewarded video started by <see cref="TryToShowVideoBanner"/> reports success.</summary>
    public Action? onVideoFinished;

    /// <summary>Run just before a non-banner ad is handed to a provider.</summary>
    public Action? onShowAd;

    /// <summary>Run on every report of every request, before the caller's callback.</summary>
    public Action<bool>? onFinishAd;

    private bool shouldShowBanner;
    private readonly List<AdsProvider> candidates = new();

    /// <summary>True once every provider has been initialised; it never goes back.</summary>
    public bool ready { get; private set; }

    /// <summary>The number of ads handed to providers in this run.</summary>
    public int count { get; private set; }

    /// <summary>A uniform draw from 0 to 1 (both included); replaceable so a test decides the rolls.</summary>
    public Func<float> NextUnit { get; set; } = static () => LibraryRandom.Source.Next(0, 1_000_001) / 1_000_000f;

    public bool DebugMode
    {
        get => debugMode;
        set => debugMode = value;
    }

    protected override void Init()
    {
        base.Init();
        if (Scene is null) return;
        Scene.KeepAcrossLoads(SceneObject);
        // The wait ends at once when there is no settings component or it is ready already, so a
        // request made in the very frame the facade was created is served.
        StartRoutine(StartUp());
    }

    /// <summary>The providers the facade asks, in order (the ads test screen lists them).</summary>
    public IReadOnlyList<AdsProvider> ProviderList => Providers();

    /// <summary>Whether an enabled provider can show an ad of <paramref name="type"/> now; false before <see cref="ready"/>.</summary>
    public bool IsAdReady(AdsProvider.AdType type)
    {
        if (!ready) return false;
        foreach (var p in Providers())
            if (p is not null && p.IsActiveAndEnabled && p.IsAdReady(type)) return true;
        return false;
    }

    /// <summary>
    /// Requests an ad of <paramref name="type"/>. <paramref name="onFinish"/> hears the outcome
    /// once: true when the provider reports a completed ad (or at once in <see cref="debugMode"/>);
    /// false at once when the facade is not ready or no provider is ready, later when the ad failed
    /// or was closed early. A provider's later reports of the same request are not passed on.
    /// </summary>
    public void ShowAd(AdsProvider.AdType type, Action<bool>? onFinish, string? placement = "")
    {
        var reported = false;
        void Report(bool watched)
        {
            onFinishAd?.Invoke(watched);
            if (reported) return;
            reported = true;
            onFinish?.Invoke(watched);
        }

        if (debugMode)
        {
            Report(true);
            return;
        }
        if (!ready)
        {
            Log.Info("[Ads] The ads are not ready yet; no " + type + " is shown.");
            Report(false);
            return;
        }
        Trace("ShowAd " + type + "  " + (onFinish is null ? "True" : "False"));
        var chosen = Choose(type);
        if (chosen is null)
        {
            Trace("Failed " + (IsAdReady(type) ? "True" : "False"));
            Log.Info("[Ads] No advertisement of the kind " + type + " is ready.");
            Report(false);
            return;
        }
        Trace("Show " + chosen.ProviderName);
        count++;
        if (type != AdsProvider.AdType.banner) onShowAd?.Invoke();
        try
        {
            chosen.ShowAd(type, Report, placement ?? string.Empty);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Ads] " + chosen.ProviderName + " failed to show " + type);
            Report(false);
        }
    }

    /// <summary>True when any provider, enabled or not, shows a banner.</summary>
    public bool IsBannerShowing()
    {
        foreach (var p in Providers())
            if (p is not null && p.IsBannerShowing()) return true;
        return false;
    }

    /// <summary>Hides the banner of every provider, enabled or not, and forgets a banner asked for.</summary>
    public void HideBanner()
    {
        foreach (var p in Providers()) p?.HideBanner();
        shouldShowBanner = false;
    }

    /// <summary>Asks for the banner: it is shown in the first frame in which one is ready.</summary>
    public void ShowTopBanner() => shouldShowBanner = true;

    /// <summary>
    /// Shows an interstitial (three times in ten, when one is ready) or else a skippable video or an
    /// interstitial, whichever is ready; false when nothing was requested.
    /// </summary>
    public bool TryToShowLargeBanner(Action<bool>? onFinish)
    {
        var roll = NextUnit();
        if (debugLogs) Trace("Rnd " + roll.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AdsProvider.AdType type;
        if (roll < 0.3f && IsAdReady(AdsProvider.AdType.interstitial)) type = AdsProvider.AdType.interstitial;
        else if (IsAdReady(AdsProvider.AdType.skipablevideo)) type = AdsProvider.AdType.skipablevideo;
        else if (IsAdReady(AdsProvider.AdType.interstitial)) type = AdsProvider.AdType.interstitial;
        else return false;
        ShowAd(type, onFinish);
        return true;
    }

    /// <summary>Shows a rewarded video when one is ready; <see cref="onVideoFinished"/> runs when it was watched.</summary>
    public void TryToShowVideoBanner()
    {
        if (!IsAdReady(AdsProvider.AdType.unskipablevideo)) return;
        ShowAd(AdsProvider.AdType.unskipablevideo, watched =>
        {
            if (watched) onVideoFinished?.Invoke();
        });
    }

    /// <summary>Shows a skippable video when one is ready, without a callback.</summary>
    public void TryToShowVideoBannerSkippable()
    {
        if (IsAdReady(AdsProvider.AdType.skipablevideo)) ShowAd(AdsProvider.AdType.skipablevideo, null);
    }

    /// <summary>Removes every listed provider named <paramref name="name"/>.</summary>
    public void RemoveProvider(string name)
    {
        if (providers.Count == 0) providers.AddRange(OwnProviders());
        providers.RemoveAll(p => p is null || string.Equals(p.ProviderName, name, StringComparison.Ordinal));
    }

    protected override void Update()
    {
        if (!ready) return;
        if (shouldShowBanner && IsAdReady(AdsProvider.AdType.banner))
        {
            shouldShowBanner = false;
            ShowAd(AdsProvider.AdType.banner, null);
        }
        foreach (var p in Providers())
            if (p is not null && p.IsActiveAndEnabled) p.update?.Invoke();
    }

    private IEnumerator StartUp()
    {
        adsSettings ??= Scene?.FindFirst<AdsSettings>();
        var budget = SettingsWait;
        while (adsSettings.IsAlive() && !adsSettings!.ready && budget > 0f)
        {
            yield return null;
            budget -= Time.UnscaledDeltaTime;
        }
        if (adsSettings.IsAlive() && !adsSettings!.ready) Log.Warning("[Ads] The ad settings were not ready within " + SettingsWait + " s; the providers start without them.");
        try
        {
            var list = Providers();
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is null) CustomDebug.LogError("1 Null provider " + i);
                else list[i].SetSettings(adsSettings.IsAlive() ? adsSettings : null);
            }
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is null) CustomDebug.LogError("2 Null provider " + i);
                else list[i].Init();
            }
            ready = true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Ads] The ad providers could not start; every request is answered not watched");
        }
    }

    private AdsProvider? Choose(AdsProvider.AdType type)
    {
        candidates.Clear();
        foreach (var p in Providers())
            if (p is not null && p.IsActiveAndEnabled) candidates.Add(p);
        var odd = count % 2 != 0;
        foreach (var p in candidates)
        {
            if (odd ? !p.onOdd : !p.onEven) continue;
            if (NextUnit() * 100f < p.chance && p.IsAdReady(type)) return p;
        }
        foreach (var p in candidates)
            if (p.IsAdReady(type)) return p;
        return null;
    }

    private List<AdsProvider> Providers()
    {
        var list = providers.Count > 0 ? providers : OwnProviders();
        if (!ready) return list;
        // A provider added after the start-up (a test, the ads test screen) starts when first listed.
        foreach (var p in list)
        {
            if (p is null || p.inited) continue;
            p.SetSettings(adsSettings.IsAlive() ? adsSettings : null);
            p.Init();
        }
        return list;
    }

    private readonly List<AdsProvider> ownProviders = new();
    // The object's components as of the last listing: the list is asked for every frame and is
    // listed again only when a component came, went or a listed provider was destroyed.
    private int listedComponentCount = -1;
    private Component? listedLastComponent;

    private List<AdsProvider> OwnProviders()
    {
        var components = SceneObject.Components;
        if (components.Count == listedComponentCount && ReferenceEquals(components[^1], listedLastComponent) && ownProviders.TrueForAll(p => !p.IsDestroyed))
            return ownProviders;
        ownProviders.Clear();
        SceneObject.GetComponents(ownProviders);
        if (ownProviders.Count == 0) ownProviders.Add(SceneObject.AddComponent<SponsoredAdProvider>());
        listedComponentCount = components.Count;
        listedLastComponent = components[^1];
        return ownProviders;
    }

    private static void Trace(string line) => Logger.Instance().Log(line);
}
